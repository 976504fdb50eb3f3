/*
 * Checks that decrypting a damaged container gives back the exact content or fails in one of the
 * expected ways. A generator draws Damage records, ApplyTo turns each into a broken copy of one
 * good container, and Decrypt sorts the result into an Outcome or fails the test. The second test
 * sends the same damage through a saved asset, where the result must be the saved value or the
 * default. Rounds share files on disk, so they have to run one after another.
 */
using CsCheck;

namespace RicochetRun.Game.Tests.Save.Robustness;

/// <summary>
/// Damaged containers, thousands of them: every read gives the original content or a documented error, never
/// another kind of failure and never altered content.
/// </summary>
public sealed class ContainerMutationTests : IDisposable
{
    private const string Password = "a password for the robustness runs, 44 chars";
    private readonly TempFiles _files = new();

    public void Dispose() => _files.Dispose();

    private enum Outcome { Intact, Destroyed, SizeMismatch, EndOfData, PartialBlock }

    public enum DamageKind { FlipBit, Scramble, Cut, Append, SwapBlocks }

    /// <summary>
    /// One kind of damage to a container. <see cref="At"/> and <see cref="Other"/> are taken modulo what they index
    /// in the container at hand, so that every draw is damage and a smaller draw is simpler damage;
    /// <see cref="Bytes"/> are the bytes written over it or appended to it.
    /// </summary>
    public sealed record Damage(DamageKind Kind, int At, int Other, byte[] Bytes)
    {
        /// <summary>
        /// Works on a clone because the same original array serves every round; writing into it
        /// would pile up damage from earlier draws. An empty original would divide by zero in the
        /// modulo.
        /// </summary>
        public byte[] ApplyTo(byte[] original)
        {
            var bytes = (byte[])original.Clone();
            int at = At % bytes.Length;
            switch (Kind)
            {
                case DamageKind.FlipBit:
                    // Other picks the bit: 10 gives 10 % 8 = 2, so the mask is 4 and exactly one
                    // bit changes.
                    bytes[at] ^= (byte)(1 << (Other % 8));
                    return bytes;
                case DamageKind.Scramble:
                    // Clips the overwrite at the end of the container, so a scramble keeps the
                    // length: 40 drawn bytes at 10 before the end write only 10.
                    var over = Bytes.AsSpan(0, Math.Min(Bytes.Length, bytes.Length - at));
                    over.CopyTo(bytes.AsSpan(at));
                    return bytes;
                case DamageKind.Cut:
                    // Since at is below the length, a cut removes at least one byte and may leave
                    // nothing.
                    return bytes[..at];
                case DamageKind.Append:
                    return [.. bytes, .. Bytes];
                default:
                    var (block, other) = Blocks(bytes.Length);
                    var a = bytes.AsSpan(block * 16, 16).ToArray();
                    bytes.AsSpan(other * 16, 16).CopyTo(bytes.AsSpan(block * 16));
                    a.CopyTo(bytes.AsSpan(other * 16));
                    return bytes;
            }
        }

        /// <summary>Two different cipher blocks past the header, for a swap.</summary>
        private (int Block, int Other) Blocks(int length)
        {
            // Blocks are 16 bytes and the first 32 bytes are left out, hence indexes start at 2.
            // For 96 bytes there are 4 blocks, 2 to 5; At = 5 and Other = 9 both land on 3, so the
            // next line moves the second to 2.
            int blocks = Math.Max(1, (length - 32) / 16);
            int block = 2 + At % blocks, other = 2 + Other % blocks;
            if (block == other) other = block == 2 ? 3 : 2;
            return (block, other);
        }

        public string Describe(int length) => Kind switch
        {
            DamageKind.FlipBit => $"bit {Other % 8} flipped at {At % length}",
            DamageKind.Scramble => $"{Math.Min(Bytes.Length, length - At % length)} bytes overwritten at {At % length}",
            DamageKind.Cut => $"cut to {At % length}",
            DamageKind.Append => $"{Bytes.Length} bytes appended",
            _ => $"blocks {Blocks(length).Block} and {Blocks(length).Other} swapped",
        };
    }

    /// <summary>
    /// Positions are drawn up to 1048576, beyond the largest content tested here, so the modulo can
    /// reach offsets throughout the container.
    /// </summary>
    private static readonly Gen<Damage> Damages = Gen.Select(
        Gen.Enum<DamageKind>(), Gen.Int[0, 1 << 20], Gen.Int[0, 1 << 20], Gen.Byte.Array[1, 40],
        (kind, at, other, bytes) => new Damage(kind, at, other, bytes));

    /// <summary>
    /// Writes the container to "box", decrypts it to "out" and maps the exception, if any, to an
    /// Outcome. The message filters keep other CryptoHelpException cases from passing as expected;
    /// those fall to the last catch and fail the test.
    /// </summary>
    private Outcome Decrypt(byte[] container, byte[] content, string what)
    {
        File.WriteAllBytes(_files["box"], container);
        try
        {
            Encryption.DecryptFile(_files["box"], _files["out"], Password);
        }
        catch (CryptoHelpException e) when (e.Message == CryptoHelpException.FileDestroyed)
        {
            return Outcome.Destroyed;
        }
        catch (CryptoHelpException e) when (e.Message == CryptoHelpException.FileSizeMismatch)
        {
            return Outcome.SizeMismatch;
        }
        catch (EndOfStreamException)
        {
            return Outcome.EndOfData;
        }
        catch (System.Security.Cryptography.CryptographicException)
        {
            // A cipher error is accepted only when the part after the 32 bytes is at least one
            // block long and not a multiple of 16. A length of 100 leaves 68, remainder 4, and
            // passes; 96 leaves 64 and fails the test.
            Assert.True(container.Length >= 48 && (container.Length - 32) % 16 != 0, $"{what}: a cipher error for whole blocks");
            return Outcome.PartialBlock;
        }
        catch (Exception e)
        {
            Assert.Fail($"{what}: undocumented {e.GetType().Name}: {e.Message}");
        }
        // Reached only when decryption threw nothing, since Assert.Fail throws too. Success alone
        // is not enough: the output must match byte for byte.
        Assert.True(content.AsSpan().SequenceEqual(File.ReadAllBytes(_files["out"])), $"{what}: altered content accepted");
        Assert.True((container.Length - 32) % 16 == 0, $"{what}: a partial block accepted");
        return Outcome.Intact;
    }

    /// <summary>
    /// The lengths cover empty content, less than a block, several blocks and a large file, which
    /// gets fewer rounds.
    /// </summary>
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(4, 1000)]
    [InlineData(100, 1000)]
    [InlineData(131073, 200)]
    public void Mutated_truncated_and_extended_containers_never_yield_other_content(int length, int rounds)
    {
        // Content and damage are both seeded from the length, so a failing case can be repeated.
        var random = new Random(length + 17);
        var content = new byte[length];
        random.NextBytes(content);
        Encryption.EncryptFile(_files.Write("plain", content), _files["original"], Password);
        var original = File.ReadAllBytes(_files["original"]);
        var outcomes = new Dictionary<Outcome, int>();

        // The callback updates a plain dictionary and reuses the same two files, so it relies on
        // rounds not overlapping.
        Damages.SampleFixed(damage =>
        {
            var outcome = Decrypt(damage.ApplyTo(original), content, damage.Describe(original.Length));
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
        }, seed: (ulong)(length + 17), count: rounds, print: d => d.Describe(original.Length));

        // Damage to the padding or whole blocks past the end is harmless; everything else must have been caught.
        Assert.True(outcomes.GetValueOrDefault(Outcome.Destroyed) > rounds / 2, string.Join(", ", outcomes));
        // Some damage must still decrypt; otherwise a decryptor that rejects everything would
        // pass.
        Assert.True(outcomes.GetValueOrDefault(Outcome.Intact) > 0, string.Join(", ", outcomes));
        // Flips, scrambles and swaps keep the length, so this outcome can come only from cuts and
        // appends, and shows that both the draws and the partial block check are exercised.
        Assert.True(outcomes.GetValueOrDefault(Outcome.PartialBlock) > 0, string.Join(", ", outcomes));
    }

    [Fact]
    public void A_resource_loads_its_saved_value_or_its_default_with_the_warning()
    {
        using var scene = new SaveScene();
        scene.Asset<Resource>("Coins").Amount = 123456;
        var path = scene.StoredPath("Coins");
        var original = File.ReadAllBytes(path);

        Damages.SampleFixed(damage =>
        {
            var what = damage.Describe(original.Length);
            File.WriteAllBytes(path, damage.ApplyTo(original));
            // Cleared each round so that the single warning expected below belongs to this load.
            scene.Log.Clear();

            // The default of -1 differs from the saved 123456, so the amount tells whether the
            // file was loaded or rejected; a third value means altered content got in.
            var coins = scene.Asset<Resource>("Coins", r => r.amount = -1);

            if (coins.amount == 123456)
            {
                Assert.True(File.Exists(path), what);
                return;
            }
            Assert.True(coins.amount == -1, $"{what}: loaded {coins.amount}");
            Assert.False(File.Exists(path), what);
            Assert.True(File.Exists(path + ".damaged"), what);
            // Removes the set-aside file, so that finding one in a later round proves that round
            // created it.
            File.Delete(path + ".damaged");
            Assert.Single(scene.Log.Messages(LogLevel.Warning));
            Assert.Equal(0, scene.Log.Count(LogLevel.Error));
        }, seed: 5, count: 300, print: d => d.Describe(original.Length), shrinkIterations: 300);
        Assert.DoesNotContain(scene.Files(), f => f.StartsWith("temp", StringComparison.Ordinal));
    }
}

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

    private static byte[] Mutate(byte[] original, Random random, out string what)
    {
        var bytes = (byte[])original.Clone();
        switch (random.Next(5))
        {
            case 0:
                int at = random.Next(bytes.Length);
                bytes[at] ^= (byte)(1 << random.Next(8));
                what = $"bit flip at {at}";
                return bytes;
            case 1:
                int from = random.Next(bytes.Length);
                int count = Math.Min(bytes.Length - from, 1 + random.Next(24));
                random.NextBytes(bytes.AsSpan(from, count));
                what = $"{count} random bytes at {from}";
                return bytes;
            case 2:
                int keep = random.Next(bytes.Length);
                what = $"cut to {keep}";
                return bytes[..keep];
            case 3:
                var extra = new byte[1 + random.Next(40)];
                random.NextBytes(extra);
                what = $"{extra.Length} bytes appended";
                return [.. bytes, .. extra];
            default:
                int block = 2 + random.Next((bytes.Length - 32) / 16); // swap two cipher blocks
                int other = 2 + random.Next((bytes.Length - 32) / 16);
                if (block == other) other = block == 2 ? 3 : 2;
                var a = bytes.AsSpan(block * 16, 16).ToArray();
                bytes.AsSpan(other * 16, 16).CopyTo(bytes.AsSpan(block * 16));
                a.CopyTo(bytes.AsSpan(other * 16));
                what = $"blocks {block} and {other} swapped";
                return bytes;
        }
    }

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
            Assert.True(container.Length >= 48 && (container.Length - 32) % 16 != 0, $"{what}: a cipher error for whole blocks");
            return Outcome.PartialBlock;
        }
        catch (Exception e)
        {
            Assert.Fail($"{what}: undocumented {e.GetType().Name}: {e.Message}");
        }
        Assert.True(content.AsSpan().SequenceEqual(File.ReadAllBytes(_files["out"])), $"{what}: altered content accepted");
        Assert.True((container.Length - 32) % 16 == 0, $"{what}: a partial block accepted");
        return Outcome.Intact;
    }

    [Theory]
    [InlineData(0, 1000)]
    [InlineData(4, 1000)]
    [InlineData(100, 1000)]
    [InlineData(131073, 200)]
    public void Mutated_truncated_and_extended_containers_never_yield_other_content(int length, int rounds)
    {
        var random = new Random(length + 17);
        var content = new byte[length];
        random.NextBytes(content);
        Encryption.EncryptFile(_files.Write("plain", content), _files["original"], Password);
        var original = File.ReadAllBytes(_files["original"]);
        var outcomes = new Dictionary<Outcome, int>();

        for (int i = 0; i < rounds; i++)
        {
            var outcome = Decrypt(Mutate(original, random, out var what), content, $"round {i}, {what}");
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
        }

        // Damage to the padding or whole blocks past the end is harmless; everything else must have been caught.
        Assert.True(outcomes.GetValueOrDefault(Outcome.Destroyed) > rounds / 2, string.Join(", ", outcomes));
        Assert.True(outcomes.GetValueOrDefault(Outcome.Intact) > 0, string.Join(", ", outcomes));
        Assert.True(outcomes.GetValueOrDefault(Outcome.PartialBlock) > 0, string.Join(", ", outcomes));
    }

    [Fact]
    public void A_resource_loads_its_saved_value_or_its_default_with_the_warning()
    {
        using var scene = new SaveScene();
        scene.Asset<Resource>("Coins").Amount = 123456;
        var path = scene.StoredPath("Coins");
        var original = File.ReadAllBytes(path);
        var random = new Random(5);

        for (int i = 0; i < 300; i++)
        {
            File.WriteAllBytes(path, Mutate(original, random, out var what));
            scene.Log.Clear();

            var coins = scene.Asset<Resource>("Coins", r => r.amount = -1);

            if (coins.amount == 123456)
            {
                Assert.True(File.Exists(path), what);
                continue;
            }
            Assert.True(coins.amount == -1, $"{what}: loaded {coins.amount}");
            Assert.False(File.Exists(path), what);
            Assert.True(File.Exists(path + ".damaged"), what);
            File.Delete(path + ".damaged");
            Assert.Single(scene.Log.Messages(LogLevel.Warning));
            Assert.Equal(0, scene.Log.Count(LogLevel.Error));
        }
        Assert.DoesNotContain(scene.Files(), f => f.StartsWith("temp", StringComparison.Ordinal));
    }
}

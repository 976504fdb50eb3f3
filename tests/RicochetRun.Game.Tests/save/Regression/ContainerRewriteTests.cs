/*
 * Runs EncryptFile and DecryptFile onto paths that already hold something, and compares the
 * resulting bytes and lengths. Expected content comes from the test's own input or from
 * ReferenceContainer. DecryptFile reports damage only after writing the content, so when it
 * throws, the output file still holds the full decrypted length.
 */
namespace RicochetRun.Game.Tests.Save.Regression;

/// <summary>Rewrites over existing files: no stale tail, no half-written target, outputs replaced whole.</summary>
public sealed class ContainerRewriteTests : IDisposable
{
    private const string Password = "another password that is long enough to use";
    private readonly TempFiles _files = new();

    public void Dispose() => _files.Dispose();

    [Fact]
    public void A_shorter_container_replaces_a_longer_one_without_a_stale_tail()
    {
        Encryption.EncryptFile(_files.Write("long", new byte[5000]), _files["box"], Password);
        Encryption.EncryptFile(_files.Write("short", [1, 2, 3, 4]), _files["box"], Password);

        // 32 bytes of IV and salt plus 52 of header, content and digest padded to 64. A tail left
        // from the 5000-byte container would make the file longer.
        Assert.Equal(96, new FileInfo(_files["box"]).Length);
        Assert.Equal([1, 2, 3, 4], ReferenceContainer.Read(File.ReadAllBytes(_files["box"]), Password));
        Assert.Empty(Directory.GetFiles(_files.Root, "*.tmp"));
    }

    [Theory]
    [InlineData(3, 1000, false)]
    [InlineData(300, 1000, true)]
    [InlineData(5 * 131072 + 3, 8 * 131072, false)] // decrypted with the digest and the write on their own threads
    [InlineData(5 * 131072 + 3, 8 * 131072, true)]
    public void Decrypting_over_a_longer_file_leaves_exactly_the_content(int contentLength, int existingLength, bool damaged)
    {
        var content = new byte[contentLength];
        new Random(contentLength).NextBytes(content);
        // The old file is longer than the new content and filled with 0xEE, so leftover bytes
        // would show in both length and value.
        File.WriteAllBytes(_files["out"], Enumerable.Repeat((byte)0xEE, existingLength).ToArray());
        Encryption.EncryptFile(_files.Write("plain", content), _files["box"], Password);
        if (damaged)
        {
            // Garbles content bytes 16..31 and one bit of 32..47; everything after decrypts as it was.
            var box = File.ReadAllBytes(_files["box"]);
            // Past IV, salt and header this is content byte 20. CBC garbles its whole block and
            // flips the same bit one block later, in content byte 36, so the comparison starts at
            // 48.
            box[32 + 16 + 20] ^= 0x40;
            File.WriteAllBytes(_files["box"], box);
        }

        if (damaged) Assert.Throws<CryptoHelpException>(() => Encryption.DecryptFile(_files["box"], _files["out"], Password));
        else Encryption.DecryptFile(_files["box"], _files["out"], Password);

        var output = File.ReadAllBytes(_files["out"]);
        Assert.Equal(contentLength, output.Length);
        if (damaged) Assert.Equal(content.AsSpan(48).ToArray(), output.AsSpan(48).ToArray());
        else Assert.Equal(content, output);
    }

    [Fact]
    public void A_file_can_be_encrypted_onto_itself()
    {
        // Source and target are one path, so the plain bytes must be read before the container
        // takes their place.
        var path = _files.Write("self", [1, 2, 3]);

        Encryption.EncryptFile(path, path, Password);
        Encryption.DecryptFile(path, _files["out"], Password);

        Assert.Equal([1, 2, 3], File.ReadAllBytes(_files["out"]));
    }
}

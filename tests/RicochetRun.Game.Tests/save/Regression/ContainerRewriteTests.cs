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

        Assert.Equal(96, new FileInfo(_files["box"]).Length);
        Assert.Equal([1, 2, 3, 4], ReferenceContainer.Read(File.ReadAllBytes(_files["box"]), Password));
        Assert.Empty(Directory.GetFiles(_files.Root, "*.tmp"));
    }

    [Fact]
    public void Decrypting_over_a_longer_file_leaves_exactly_the_content()
    {
        File.WriteAllBytes(_files["out"], new byte[1000]);
        Encryption.EncryptFile(_files.Write("plain", [9, 8, 7]), _files["box"], Password);

        Encryption.DecryptFile(_files["box"], _files["out"], Password);

        Assert.Equal([9, 8, 7], File.ReadAllBytes(_files["out"]));
    }

    [Fact]
    public void A_file_can_be_encrypted_onto_itself()
    {
        var path = _files.Write("self", [1, 2, 3]);

        Encryption.EncryptFile(path, path, Password);
        Encryption.DecryptFile(path, _files["out"], Password);

        Assert.Equal([1, 2, 3], File.ReadAllBytes(_files["out"]));
    }
}

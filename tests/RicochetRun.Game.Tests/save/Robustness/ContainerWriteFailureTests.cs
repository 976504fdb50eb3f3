namespace RicochetRun.Game.Tests.Save.Robustness;

public sealed class ContainerWriteFailureTests : IDisposable
{
    private const string Password = "a password for the write failure runs......";
    private readonly TempFiles _files = new();

    public void Dispose() => _files.Dispose();

    [Theory]
    [InlineData(100)]            // written on the calling thread
    [InlineData(6 * 131072 + 9)] // written on a pool thread beside the cipher
    public void A_full_disk_while_writing_the_content_raises_the_platform_error(int length)
    {
        // /dev/full refuses every write with "no space left on device"; the check needs a Linux machine.
        if (!OperatingSystem.IsLinux()) return;
        Encryption.EncryptFile(_files.Write("plain", new byte[length]), _files["box"], Password);

        Assert.ThrowsAny<IOException>(() => Encryption.DecryptFile(_files["box"], "/dev/full", Password));
    }
}

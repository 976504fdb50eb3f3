using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using SO;

/// <summary>
/// What the <c>ricochet save</c> commands do, for people who look after save files. Each operation either completes
/// or raises; <see cref="Run"/> turns the errors a save file can cause into one line and a non-zero exit code.
/// </summary>
public static class SaveTool
{
    public const int Failure = 1;

    public static void Encrypt(string inFile, string outFile, string password) => Encryption.EncryptFile(inFile, outFile, password);

    /// <summary>Writes the content only when it passed every test; a refused container leaves no output behind.</summary>
    public static void Decrypt(string inFile, string outFile, string password)
    {
        ArgumentNullException.ThrowIfNull(outFile);
        var temp = outFile + ".part";
        try
        {
            Encryption.DecryptFile(inFile, temp, password);
            File.Move(temp, outFile, overwrite: true);
        }
        finally
        {
            DeleteQuietly(temp);
        }
    }

    /// <summary>The name under which an asset called <paramref name="assetName"/> stores its save file.</summary>
    public static string StoredName(string assetName, string password) => TextEncryption.Encrypt(assetName, password);

    /// <summary>Decrypts a save file and writes its record as little-endian int32 values, one a line.</summary>
    public static void Inspect(string file, string password, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var temp = Path.Combine(Path.GetTempPath(), "ricochet-inspect-" + Guid.NewGuid().ToString("N"));
        try
        {
            Encryption.DecryptFile(file, temp, password);
            using var record = new FileStream(temp, FileMode.Open, FileAccess.Read, FileShare.None, 4096, FileOptions.SequentialScan);
            if (record.Length % 4 != 0)
                throw new InvalidDataException($"The record is {record.Length} bytes long, not a whole number of int32 values.");
            Span<byte> value = stackalloc byte[4];
            while (record.Read(value) == 4) output.WriteLine(BinaryPrimitives.ReadInt32LittleEndian(value).ToString(CultureInfo.InvariantCulture));
        }
        finally
        {
            DeleteQuietly(temp);
        }
    }

    // A clean-up after a failure must not put its own error (a missing folder, say) in the place of the first one.
    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Runs one operation; a failure becomes "ricochet save: …" on <paramref name="error"/> and exit code 1.</summary>
    public static int Run(Action operation, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(operation);
        ArgumentNullException.ThrowIfNull(error);
        try
        {
            operation();
            return 0;
        }
        catch (Exception e)
        {
            error.WriteLine($"ricochet save: {Describe(e)}");
            return Failure;
        }
    }

    private static string Describe(Exception e) => e switch
    {
        CryptoHelpException => e.Message,
        EndOfStreamException => $"{CryptoHelpException.FileDestroyed} (too short to be a save container)",
        FileNotFoundException f => $"file not found: {f.FileName}",
        DirectoryNotFoundException => $"folder not found ({e.Message})",
        UnauthorizedAccessException or IOException or InvalidDataException or CryptographicException => e.Message,
        InvalidOperationException => e.Message, // an unusable password setting
        // Whatever else goes wrong is still one line: people run this on files they cannot vouch for.
        _ => $"{e.GetType().Name}: {e.Message}",
    };
}

using System.Text;
using RicochetRun.Platform.Logging;
using RicochetRun.Platform.Storage;
using SO;

namespace TolvGames.SaveSystem;

/// <summary>
/// A data asset that keeps its state in an encrypted save file in the data directory. The derived asset decides
/// what the record holds by handing <see cref="Save"/> a writer and <see cref="Load"/> a reader; this class owns
/// the file names, the plain temp file and the container.
/// </summary>
/// <remarks>
/// <para>The save file's name is the asset's name encrypted under the password, so it is the same on every run and in
/// every build with the same password. A save never damages the stored file: the container is written beside it
/// and renamed over it. A save file that fails to decrypt is set aside beside it as <c>.damaged</c> with a warning
/// (what it holds may still be worth recovering), and the asset keeps the values it had; bytes that failed the
/// digest test are never read.</para>
/// <para>The plain temp file ("temp" followed by the stored name) is made afresh for each save and load: whatever is
/// at that name first, a symlink included, is removed and never followed, and the record is written, encrypted
/// and read back through the one handle that created it, so a second writer of the same asset cannot slip its own
/// half-written record in between. A plain copy left by a crash is removed when the asset is next enabled, before
/// anything reads it.</para>
/// </remarks>
public abstract class Saveable : DataAsset
{
    private string _filePath = "";
    private string _tempFilePath = "";
    private string _password = "";
    private EngineLog? _log;
    private SaveProblems? _problems;
    private bool _writeWarned;

    /// <summary>The key of the save files and of their names, from <see cref="SaveSettings"/>; empty until initialised.</summary>
    protected string Password => _password;

    internal string FilePath => _filePath;

    internal string TempFilePath => _tempFilePath;

    /// <summary>
    /// Sets both paths from the name <paramref name="s"/>, in the data directory of the running engine. With no
    /// engine or no data directory, or stored names too long for the file system, the paths stay empty and saving
    /// does nothing.
    /// </summary>
    protected void Initialize(string s)
    {
        var engine = Engine.Current;
        _log = engine?.Log;
        _problems = engine?.SaveProblems;
        var directory = engine?.DataDirectory;
        if (directory is null) return;
        _password = SaveSettings.ResolvePassword(directory);
        var stored = TextEncryption.Encrypt(s, _password);
        var temp = "temp" + stored;
        int bytes = Encoding.UTF8.GetByteCount(temp);
        if (bytes > AtomicFile.MaxNameBytes)
        {
            _log?.Error($"The saved file for: {Name} cannot be kept: its temp file's name would be {bytes} bytes long, over the file system's limit of {AtomicFile.MaxNameBytes} bytes; give the asset a shorter name. Its values are kept in memory only.");
            _problems?.Report(Problem, $"the name of {Name} is too long to save");
            return;
        }
        _filePath = directory.Combine(stored);
        _tempFilePath = directory.Combine(temp);
        AtomicFile.RemoveEntry(_tempFilePath);
        AtomicFile.RemoveLeftovers(_filePath);
    }

    private string Problem => "saved file " + Name;

    protected void Save(Action<BinaryWriter> writeAction)
    {
        ArgumentNullException.ThrowIfNull(writeAction);
        if (_filePath.Length == 0 || _tempFilePath.Length == 0) return;
        try
        {
            using var plain = CreatePlainFile();
            using (var writer = new BinaryWriter(plain, Encoding.UTF8, leaveOpen: true))
            {
                writeAction(writer);
            }
            _log?.Info("Saving..");
            plain.Position = 0;
            Encryption.EncryptFile(plain, _filePath, _password);
            _writeWarned = false;
            _problems?.Clear(Problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk must not stop the game: the values stay in the asset, the stored file keeps
            // the last save that succeeded, and the next change tries again. Said once, not on every change.
            if (!_writeWarned) _log?.Warning($"The saved file for: {Name} could not be written ({e.Message}); keeping the values in memory.");
            _writeWarned = true;
            _problems?.Report(Problem, SaveProblems.Describe(e));
        }
        finally
        {
            AtomicFile.RemoveEntry(_tempFilePath);
        }
    }

    protected void Load(Action<BinaryReader> readAction)
    {
        ArgumentNullException.ThrowIfNull(readAction);
        if (_filePath.Length == 0 || _tempFilePath.Length == 0 || !File.Exists(_filePath)) return;
        try
        {
            FileStream plain;
            try
            {
                plain = CreatePlainFile();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                KeptOnRefusal(e);
                return;
            }
            using (plain)
            {
                try
                {
                    Encryption.DecryptFile(_filePath, plain, _password);
                }
                catch (Exception e) when (e is UnauthorizedAccessException || (e is IOException && e is not EndOfStreamException))
                {
                    KeptOnRefusal(e);
                    return;
                }
                catch (Exception e)
                {
                    SetAside(e);
                    return;
                }
                plain.Position = 0;
                using (var reader = new BinaryReader(plain, Encoding.UTF8, leaveOpen: true))
                {
                    readAction(reader);
                }
            }
            _log?.Info("Loading...");
        }
        finally
        {
            // The plain record never outlives the load, whether it was read or refused.
            AtomicFile.RemoveEntry(_tempFilePath);
        }
    }

    /// <summary>
    /// Removes every plain temp file ("temp" followed by a stored name) from <paramref name="directory"/>: at
    /// launch, a plain record there is a save or a load that a crash cut short, whichever asset it was for.
    /// </summary>
    public static void RemovePlainLeftovers(DataDirectory directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(directory.Path, "temp*"))
            {
                if (IsStoredName(Path.GetFileName(entry).AsSpan(4)) && !Directory.Exists(entry)) AtomicFile.RemoveEntry(entry);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A directory that cannot be listed holds no plain record this game could remove.
        }
    }

    // What TextEncryption leaves of a name: letters, digits, '-' and '_'.
    private static bool IsStoredName(ReadOnlySpan<char> name)
    {
        if (name.IsEmpty) return false;
        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        }
        return true;
    }

    /// <summary>Deletes the save file, if there is one.</summary>
    public void RemoveStoredFile()
    {
        if (_filePath.Length > 0 && File.Exists(_filePath)) File.Delete(_filePath);
    }

    /// <summary>
    /// The plain temp file, made new: a stale entry at its name goes first, never followed. Another writer of the same
    /// asset may make its own in between; its handle keeps its file, so this one removes the name and tries again.
    /// </summary>
    private FileStream CreatePlainFile()
    {
        for (int attempt = 1; ; attempt++)
        {
            AtomicFile.RemoveEntry(_tempFilePath);
            try
            {
                return AtomicFile.CreateExclusive(_tempFilePath, ownerOnly: true);
            }
            catch (IOException e) when (e.HResult == FileExists && attempt < CreateAttempts)
            {
            }
        }
    }

    // Linux's EEXIST, as .NET passes it on in an IOException's HResult.
    private const int FileExists = 17;
    private const int CreateAttempts = 16;

    // The disk refused the plain copy (full, or read-only): the stored file is not at fault and is kept.
    private void KeptOnRefusal(Exception e)
    {
        _log?.Warning($"The saved file for: {Name} could not be read ({e.Message}); it is kept, and the asset keeps its values.");
        // The saves that follow would fail on the same disk: this warning stands for them too.
        _writeWarned = true;
        _problems?.Report(Problem, SaveProblems.Describe(e));
    }

    private void SetAside(Exception e)
    {
        // Kept rather than deleted: what the player had in it may still be recoverable by hand.
        var aside = AtomicFile.SetAside(_filePath);
        var what = aside is null ? "File could not be set aside and stays where it is." : $"File is set aside as {Path.GetFileName(aside)}.";
        _log?.Warning($"An error occured while decrypting the saved file for: {Name}. {what}\nError: {e}");
    }
}

using RicochetRun.Platform.Logging;
using SO;

namespace TolvGames.SaveSystem;

/// <summary>
/// A data asset that keeps its state in an encrypted save file in the data directory. The derived asset decides
/// what the record holds by handing <see cref="Save"/> a writer and <see cref="Load"/> a reader; this class owns
/// the file names, the plain temp file and the container.
/// </summary>
/// <remarks>
/// The save file's name is the asset's name encrypted under the password, so it is the same on every run and in
/// every build with the same password. A save never damages the stored file: the container is written beside it
/// and renamed over it. A save file that fails to decrypt is deleted with a warning, and the asset keeps the values
/// it had; bytes that failed the digest test are never read.
/// </remarks>
public abstract class Saveable : DataAsset
{
    private string _filePath = "";
    private string _tempFilePath = "";
    private string _password = "";
    private EngineLog? _log;
    private bool _writeWarned;

    /// <summary>The key of the save files and of their names, from <see cref="SaveSettings"/>; empty until initialised.</summary>
    protected string Password => _password;

    internal string FilePath => _filePath;

    internal string TempFilePath => _tempFilePath;

    /// <summary>
    /// Sets both paths from the name <paramref name="s"/>, in the data directory of the running engine. With no
    /// engine or no data directory the paths stay empty and saving does nothing.
    /// </summary>
    protected void Initialize(string s)
    {
        var engine = Engine.Current;
        _log = engine?.Log;
        var directory = engine?.DataDirectory;
        if (directory is null) return;
        _password = SaveSettings.ResolvePassword(directory);
        var stored = TextEncryption.Encrypt(s, _password);
        _filePath = directory.Combine(stored);
        _tempFilePath = directory.Combine("temp" + stored);
    }

    protected void Save(Action<BinaryWriter> writeAction)
    {
        ArgumentNullException.ThrowIfNull(writeAction);
        if (_filePath.Length == 0 || _tempFilePath.Length == 0) return;
        try
        {
            using (var writer = new BinaryWriter(new FileStream(_tempFilePath, FileMode.Create, FileAccess.Write, FileShare.None)))
            {
                writeAction(writer);
            }
            _log?.Info("Saving..");
            Encryption.EncryptFile(_tempFilePath, _filePath, _password);
            _writeWarned = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk must not stop the game: the values stay in the asset, the stored file keeps
            // the last save that succeeded, and the next change tries again. Said once, not on every change.
            if (!_writeWarned) _log?.Warning($"The saved file for: {Name} could not be written ({e.Message}); keeping the values in memory.");
            _writeWarned = true;
        }
        finally
        {
            TryDelete(_tempFilePath);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a directory that cannot be reached gets here, and then there is no plain file in it either.
        }
    }

    protected void Load(Action<BinaryReader> readAction)
    {
        ArgumentNullException.ThrowIfNull(readAction);
        if (_filePath.Length == 0 || _tempFilePath.Length == 0 || !File.Exists(_filePath)) return;
        try
        {
            try
            {
                Encryption.DecryptFile(_filePath, _tempFilePath, _password);
            }
            catch (Exception e) when (e is UnauthorizedAccessException || (e is IOException && e is not EndOfStreamException))
            {
                // The disk refused the plain copy (full, or read-only): the stored file is not at fault and is kept.
                _log?.Warning($"The saved file for: {Name} could not be read ({e.Message}); it is kept, and the asset keeps its values.");
                // The saves that follow would fail on the same disk: this warning stands for them too.
                _writeWarned = true;
                return;
            }
            catch (Exception e)
            {
                File.Delete(_filePath);
                _log?.Warning($"An error occured while decrypting the saved file for: {Name}. File is deleted.\nError: {e}");
                return;
            }
            using (var reader = new BinaryReader(new FileStream(_tempFilePath, FileMode.Open, FileAccess.Read, FileShare.None)))
            {
                readAction(reader);
            }
            _log?.Info("Loading...");
        }
        finally
        {
            // The plain record never outlives the load, whether it was read or refused.
            TryDelete(_tempFilePath);
        }
    }

    /// <summary>Deletes the save file, if there is one.</summary>
    public void RemoveStoredFile()
    {
        if (_filePath.Length > 0 && File.Exists(_filePath)) File.Delete(_filePath);
    }
}

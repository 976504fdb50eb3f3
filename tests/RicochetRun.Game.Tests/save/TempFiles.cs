/*
 * Gives each test its own uniquely named directory under the system's temporary path; the indexer
 * turns a short name into a path there, and disposing removes the whole directory.
 */
namespace RicochetRun.Game.Tests.Save;

/// <summary>Temporary files for container tests, removed afterwards.</summary>
internal sealed class TempFiles : IDisposable
{
    public TempFiles() => System.IO.Directory.CreateDirectory(Root);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "ricochet-container-" + Guid.NewGuid().ToString("N"));

    public string this[string name] => Path.Combine(Root, name);

    public string Write(string name, byte[] content)
    {
        File.WriteAllBytes(this[name], content);
        return this[name];
    }

    public void Dispose() => RicochetRun.Tests.TempDirectory.Remove(Root);
}

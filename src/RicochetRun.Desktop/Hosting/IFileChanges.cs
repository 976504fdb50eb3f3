namespace RicochetRun.Desktop.Hosting;

/// <summary>Tells whether a watched file has changed on disk since the last time it was asked.</summary>
public interface IFileChanges : IDisposable
{
    /// <summary>True once after each change (several changes between two calls count as one).</summary>
    bool TakeChanged();
}

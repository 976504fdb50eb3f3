namespace RicochetRun.Platform.Scenes;

/// <summary>
/// A scene load under way. <see cref="Progress"/> goes from 0 to 1 over at least one frame; when it
/// reaches 1 the new scene has replaced the old one. A routine can <c>yield return</c> it to wait.
/// </summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(int buildIndex, int frames)
    {
        BuildIndex = buildIndex;
        FramesNeeded = Math.Max(1, frames);
    }

    public int BuildIndex { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    internal int FramesNeeded { get; }

    internal int FramesDone { get; set; }

    /// <summary>Called once when the load has taken effect.</summary>
    public event Action<AsyncOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

namespace RicochetRun.Platform.Threading;

/// <summary>
/// The one <typeparamref name="T"/> of the calling thread's game: shared by the whole process, or the thread's own
/// on an <see cref="IsolatedThread"/>. Each user declares a small holder class of its own for <typeparamref name="T"/>,
/// so that no two users share a slot.
/// </summary>
public static class ThreadScoped<T> where T : class, new()
{
    private static readonly T Shared = new();
    [ThreadStatic] private static T? _own;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "One slot per type of state is the point of the class.")]
    public static T Value => IsolatedThread.IsCurrent ? _own ??= new T() : Shared;
}

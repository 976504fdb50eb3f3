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

/// <summary>
/// The registered instance of <typeparamref name="T"/> for the calling thread's game (a manager's
/// <c>instance</c>): one slot per type, shared by the process or the thread's own on an <see cref="IsolatedThread"/>,
/// as <see cref="ThreadScoped{T}"/> keeps it.
/// </summary>
public static class ThreadScopedInstance<T> where T : class
{
    // Nested in the generic class, so each T has a holder type, and with it a slot, of its own.
    private sealed class Holder
    {
        public T? Instance;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "One slot per type of instance is the point of the class.")]
    public static T? Value
    {
        get => ThreadScoped<Holder>.Value.Instance;
        set => ThreadScoped<Holder>.Value.Instance = value;
    }
}

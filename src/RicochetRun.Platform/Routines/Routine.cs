using System.Collections;
using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Routines;

/// <summary>
/// A running routine: an <see cref="IEnumerator"/> stepped by the engine, owned by a <see cref="Behaviour"/>
/// and stopped when its owner is disabled or destroyed.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine has run to its end or been stopped.</summary>
    public bool IsFinished { get; private set; }

    internal Internal.WaitKind Wait { get; set; }
    internal double ResumeAt { get; set; }
    internal long ResumeFrame { get; set; }
    internal object? WaitTarget { get; set; }

    internal void Stop() => IsFinished = true;

    internal void Finish()
    {
        IsFinished = true;
        Owner.ForgetRoutine(this);
    }

    internal IEnumerator? Top => _stack.Count > 0 ? _stack.Peek() : null;

    internal void Push(IEnumerator nested) => _stack.Push(nested);

    internal void Pop() => _stack.Pop();
}

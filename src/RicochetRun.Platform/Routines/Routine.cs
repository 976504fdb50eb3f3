using System.Collections;
using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Routines;

/// <summary>
/// A running routine: an <see cref="IEnumerator"/> stepped by the engine, owned by a <see cref="Behaviour"/>
/// and stopped when its owner is disabled or destroyed.
/// </summary>
public sealed class Routine
{
    // The body alone until it yields another enumerator: most routines never nest, and the game starts a
    // routine for every shot and every distance check, so the stack is made only when one does.
    private IEnumerator? _body;
    private Stack<IEnumerator>? _nested;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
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

    internal IEnumerator? Top => _nested is { Count: > 0 } nested ? nested.Peek() : _body;

    internal void Push(IEnumerator nested) => (_nested ??= new Stack<IEnumerator>()).Push(nested);

    internal void Pop()
    {
        if (_nested is { Count: > 0 } nested) nested.Pop();
        else _body = null;
    }
}

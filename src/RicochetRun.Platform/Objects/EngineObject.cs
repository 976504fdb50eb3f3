using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using RicochetRun.Platform.Objects.Internal;

namespace RicochetRun.Platform.Objects;

/// <summary>
/// Common base of everything the engine owns the life of: <see cref="SceneObject"/>, <see cref="Component"/>
/// and <see cref="RicochetRun.Platform.DataAsset"/>.
/// </summary>
/// <remarks>
/// A removed object compares equal to null through <c>==</c>, <c>!=</c> and the bool conversion, so that
/// a field that still points at an object of an unloaded scene reads as "none".
/// C#'s <c>is null</c>, <c>?.</c> and <c>??</c> do not call these operators: they see the raw reference and
/// treat a removed object as present. Use <c>== null</c> or the bool conversion wherever an object may be gone.
/// An object asked to be destroyed stays non-null until the end of the frame (see <see cref="IsDestroyRequested"/>).
/// </remarks>
public abstract class EngineObject
{
    private string _name = "";

    /// <summary>During a clone call only: this object's copy, which references into the cloned tree are remapped to.</summary>
    internal EngineObject? CloneCopy;

    /// <summary>The object's name; never null.</summary>
    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>Where the object is in its life; only <see cref="MoveTo"/> changes it.</summary>
    public LifecycleState Lifecycle { get; private set; }

    /// <summary>True once the object has been removed at the end of a frame; it then compares equal to null.</summary>
    public bool IsDestroyed => Lifecycle == LifecycleState.Destroyed;

    /// <summary>True from the moment a destroy was asked for; the object is removed at the end of the frame.</summary>
    public bool IsDestroyRequested => LifecycleEdges.IsDoomedOrGone(Lifecycle);

    /// <summary>The one writer of <see cref="Lifecycle"/>: every step must be an edge of the lifecycle.</summary>
    internal void MoveTo(LifecycleState next)
    {
        Debug.Assert(LifecycleEdges.Allows(Lifecycle, next), $"{GetType().Name} '{Name}': {Lifecycle} -> {next} is not a lifecycle step");
        Lifecycle = next;
    }

    private static bool Alive([NotNullWhen(true)] EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aliveA = Alive(a), aliveB = Alive(b);
        if (!aliveA || !aliveB) return aliveA == aliveB;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool([NotNullWhen(true)] EngineObject? o) => Alive(o);

    /// <summary>Reference identity, so that removed objects can still be kept in sets and dictionaries.</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";
}

namespace RicochetRun.Platform;

/// <summary>
/// A service that takes part in the frame (physics, tweens, taps). Modules are added once per engine
/// with <see cref="Engine.GetOrAddModule{T}"/> and called in the order they were added.
/// </summary>
public interface IEngineModule
{
    /// <summary>Once per fixed step, after every <c>FixedUpdate</c>: the physics step and trigger entries.</summary>
    void FixedStep(float dt) { }

    /// <summary>After the fixed steps: resolve taps of this frame's press.</summary>
    void ResolveTaps() { }

    /// <summary>After <c>Update</c> and the routines of the frame: tweens.</summary>
    void AfterUpdate(float dt) { }

    /// <summary>A behaviour was disabled or destroyed: end the tweens and delayed calls it owns.</summary>
    void OwnerStopped(Objects.Behaviour owner) { }

    /// <summary>The application quits, after every object is gone: write what must survive and let go of files.</summary>
    void Quit() { }

    /// <summary>At the end of the frame, after pending destruction: drop state of removed objects.</summary>
    void EndOfFrame() { }
}

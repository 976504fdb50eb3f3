using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Tweening;

/// <summary>The engine module that advances tweens after <c>Update</c> and kills those whose owner was disabled or destroyed.</summary>
/// <remarks>
/// A tween owned by a behaviour that runs while paused (<see cref="Behaviour.RunsWhilePaused"/>) runs on unscaled
/// time; every other tween stands still in a paused frame, not even reading its start value.
/// </remarks>
public sealed class TweenRunner : IEngineModule, IEngineAware
{
    private readonly List<Tween> _running = [];
    private readonly List<Tween> _added = [];
    private Engine? _engine;

    void IEngineAware.Attach(Engine engine) => _engine = engine;

    /// <summary>Tweens running or waiting for their first update.</summary>
    public int Count => _running.Count + _added.Count;

    internal void Add(Tween tween) => _added.Add(tween);

    void IEngineModule.AfterUpdate(float dt)
    {
        // Tweens made during this pass (in a callback) start at the next one.
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
        var time = _engine?.Time;
        bool paused = time is { IsPaused: true };
        float unscaled = time?.UnscaledDeltaTime ?? dt;
        int write = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            bool menu = t.Owner is { RunsWhilePaused: true };
            if (paused && !menu)
            {
                _running[write++] = t;
                continue;
            }
            bool alive;
            try
            {
                alive = t.Advance(menu ? unscaled : dt);
            }
            catch (Exception e)
            {
                Engine.Current?.Log.Exception(e, "tween update");
                t.Kill();
                alive = false;
            }
            if (alive) _running[write++] = t;
        }
        _running.RemoveRange(write, _running.Count - write);
    }

    void IEngineModule.OwnerStopped(Behaviour owner)
    {
        foreach (var t in _running)
        {
            if (ReferenceEquals(t.Owner, owner)) t.Kill();
        }
        foreach (var t in _added)
        {
            if (ReferenceEquals(t.Owner, owner)) t.Kill();
        }
    }

    /// <summary>Kills every tween of <paramref name="target"/>; with <paramref name="complete"/> they jump to their end first.</summary>
    public int Kill(EngineObject target, bool complete = false)
    {
        int n = 0;
        foreach (var list in new[] { _running, _added })
        {
            foreach (var t in list)
            {
                if (!t.IsActive || !ReferenceEquals(t.Target, target)) continue;
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }
}

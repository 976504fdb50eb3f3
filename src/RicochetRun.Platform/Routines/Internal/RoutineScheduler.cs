using System.Collections;
using RicochetRun.Platform.Scenes;

namespace RicochetRun.Platform.Routines.Internal;

/// <summary>
/// Steps routines at the three points of the frame where they may resume: after <c>Update</c> (next frame,
/// seconds, async operations, other routines), at the end of the frame, and after each fixed step.
/// </summary>
internal sealed class RoutineScheduler(Engine engine)
{
    private List<Routine> _frame = [];
    private List<Routine> _frameSpare = [];
    private List<Routine> _endOfFrame = [];
    private List<Routine> _endOfFrameSpare = [];
    private List<Routine> _fixed = [];
    private List<Routine> _fixedSpare = [];

    public int Count => _frame.Count + _endOfFrame.Count + _fixed.Count;

    public void Begin(Routine r) => Advance(r);

    public void RunFramePhase() => Run(ref _frame, ref _frameSpare);

    public void RunEndOfFramePhase() => Run(ref _endOfFrame, ref _endOfFrameSpare);

    public void RunFixedPhase() => Run(ref _fixed, ref _fixedSpare);

    private void Run(ref List<Routine> list, ref List<Routine> spare)
    {
        if (list.Count == 0) return;
        // Routines that wait again during this pass land in the fresh list, so each resumes at most once per pass.
        (list, spare) = (spare, list);
        var pending = spare;
        bool paused = engine.Time.IsPaused;
        for (int i = 0; i < pending.Count; i++)
        {
            var r = pending[i];
            if (r.IsFinished) continue;
            // A paused frame moves only the routines of behaviours that run while paused.
            if (paused && !r.Owner.RunsWhilePaused) Park(r);
            else if (IsDue(r)) Advance(r);
            else Park(r);
        }
        pending.Clear();
    }

    private bool IsDue(Routine r) => r.Wait switch
    {
        WaitKind.NextFrame => engine.Time.FrameCount >= r.ResumeFrame,
        WaitKind.Seconds => Clock(r) >= r.ResumeAt,
        WaitKind.AsyncOperation => ((AsyncOperation)r.WaitTarget!).IsDone,
        WaitKind.OtherRoutine => ((Routine)r.WaitTarget!).IsFinished,
        _ => true,
    };

    // A menu's routines count real seconds: in game seconds a pause would never end their waits.
    private double Clock(Routine r) => r.Owner.RunsWhilePaused ? engine.Time.UnscaledTimeAsDouble : engine.Time.TimeAsDouble;

    private void Park(Routine r)
    {
        switch (r.Wait)
        {
            case WaitKind.EndOfFrame: _endOfFrame.Add(r); break;
            case WaitKind.FixedStep: _fixed.Add(r); break;
            default: _frame.Add(r); break;
        }
    }

    private void Advance(Routine r)
    {
        while (true)
        {
            if (r.IsFinished) return;
            var top = r.Top;
            if (top is null) { r.Finish(); return; }
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                engine.Log.Exception(e, $"routine of {r.Owner.GetType().Name} on '{r.Owner.Name}'");
                r.Finish();
                return;
            }
            if (r.IsFinished) return; // the step stopped its own routine
            if (!moved)
            {
                r.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.Wait = WaitKind.NextFrame;
                    r.ResumeFrame = engine.Time.FrameCount + 1;
                    _frame.Add(r);
                    return;
                case WaitForSeconds w:
                    r.Wait = WaitKind.Seconds;
                    r.ResumeAt = Clock(r) + w.Seconds;
                    _frame.Add(r);
                    return;
                case WaitForEndOfFrame:
                    r.Wait = WaitKind.EndOfFrame;
                    _endOfFrame.Add(r);
                    return;
                case WaitForFixedUpdate:
                    r.Wait = WaitKind.FixedStep;
                    _fixed.Add(r);
                    return;
                case AsyncOperation op:
                    r.Wait = WaitKind.AsyncOperation;
                    r.WaitTarget = op;
                    _frame.Add(r);
                    return;
                case Routine other:
                    r.Wait = WaitKind.OtherRoutine;
                    r.WaitTarget = other;
                    _frame.Add(r);
                    return;
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                default:
                    // Any other value is a plain "next frame" yield.
                    r.Wait = WaitKind.NextFrame;
                    r.ResumeFrame = engine.Time.FrameCount + 1;
                    _frame.Add(r);
                    return;
            }
        }
    }

    /// <summary>Drops finished routines from every list; called at the end of the frame.</summary>
    public void Compact()
    {
        _frame.RemoveAll(static r => r.IsFinished);
        _endOfFrame.RemoveAll(static r => r.IsFinished);
        _fixed.RemoveAll(static r => r.IsFinished);
    }
}

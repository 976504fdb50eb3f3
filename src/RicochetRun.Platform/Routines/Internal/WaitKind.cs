/*
 * Tells the scheduler which list parks a waiting routine and which test resumes it.
 */
namespace RicochetRun.Platform.Routines.Internal;

internal enum WaitKind
{
    NextFrame,
    Seconds,
    EndOfFrame,
    FixedStep,
    AsyncOperation,
    OtherRoutine,
}

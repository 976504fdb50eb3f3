/*
 * Forwards each call to the animator the caller passes in and keeps no state, so one shared
 * instance can serve many characters.
 */
using RicochetRun.Platform.Animation;

/// <summary>One place from which gameplay sets the animation parameters of whichever character it passes.</summary>
public class AnimationController : Singleton<AnimationController>
{
    /// <summary>
    /// Civil sets this trigger on its own animator directly, without going through the methods
    /// below.
    /// </summary>
    public const string RunTrigger = "Run";
    public const string FireBool = "Fire";
    public const string ShieldTrigger = "Shield";
    public const string WinTrigger = "Win";

    public void RunAnimation(Animator _animator) => _animator.SetTrigger(RunTrigger);

    /// <summary>
    /// ShooterEnemy calls this once, before its firing loop starts; the bool stays true between
    /// shots.
    /// </summary>
    public void OpenFireAnimation(Animator _animator) => _animator.SetBool(FireBool, true);

    public void CloseFireAnimation(Animator _animator) => _animator.SetBool(FireBool, false);

    public void ShieldAnimation(Animator _animator) => _animator.SetTrigger(ShieldTrigger);

    public void WinAnimation(Animator _animator) => _animator.SetTrigger(WinTrigger);
}

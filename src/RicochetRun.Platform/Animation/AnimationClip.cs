namespace RicochetRun.Platform.Animation;

/// <summary>
/// Poses a humanoid <paramref name="time"/> seconds into a state: it sets the joints it moves on a pose that
/// starts at rest each time.
/// </summary>
public delegate void AnimationClip(float time, HumanoidPose pose);

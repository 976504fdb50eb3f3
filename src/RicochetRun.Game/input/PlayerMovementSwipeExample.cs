/// <summary>A runner that moves sideways in swipe steps of 3 units while it walks forward at 2 units a second.</summary>
public class PlayerMovementSwipeExample : Behaviour
{
    public const float StepDistance = 3f;
    public const float StepDuration = 0.2f;
    public const int StepLimit = 2;
    public const float ForwardSpeed = 2f;

    protected override void Update()
    {
        TolvUtility.SwipeToMoveInput(Transform, StepDistance, StepDuration, StepLimit, StepLimit);
        // A translation relative to itself: the forward direction turned once more by its own rotation.
        var local = Transform.Forward * ForwardSpeed * World.Time.DeltaTime;
        Transform.Position += Transform.TransformDirection(local);
    }
}

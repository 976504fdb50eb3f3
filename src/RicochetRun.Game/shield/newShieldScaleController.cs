/// <summary>A successor to <see cref="ShieldScaleController"/> that was never wired into play; it does nothing.</summary>
public class newShieldScaleController : Behaviour
{
}

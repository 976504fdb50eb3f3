/// <summary>Marks a visible side piece of the shield and the middle piece it belongs to; it has no effect on play.</summary>
public class VisualShields : Behaviour
{
    public MidShield _baseShieldParent = null!;
}

/// <summary>The place for vibration feedback; a desktop window has none to give.</summary>
public class HapticManager : Behaviour
{
}

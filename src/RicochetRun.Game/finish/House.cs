/// <summary>A house past the finish line with two load points, each taking one follower once.</summary>
/// <remarks>Its label (the first text label on it or below it) reads a number and one more character, "12X".</remarks>
public class House : Behaviour
{
    public Transform _point1 = null!;
    public Transform _point2 = null!;
    public bool _point1IsLoaded;
    public bool _point2IsLoaded;
}

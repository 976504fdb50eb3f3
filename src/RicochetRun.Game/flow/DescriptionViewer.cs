/// <summary>A note on the object it sits on, for whoever builds or reads the scene.</summary>
public class DescriptionViewer : Behaviour
{
    public string description = "";
}

/// <summary>An empty single-instance component that level scenes carry.</summary>
public class ClampCalculater : Singleton<ClampCalculater>
{
}

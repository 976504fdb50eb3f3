/// <summary>Walks through its colours, one per firing of a shared event.</summary>
public class EventResult : Behaviour
{
    public GameEventsSO OnTolvUp = null!;
    private MeshRenderer mr = null!;
    public Rgba[] rnd = [];
    private int currentIndex;

    protected override void OnEnable() => OnTolvUp.GameEvent += ChangeColor;

    protected override void OnDisable() => OnTolvUp.GameEvent -= ChangeColor;

    public void ChangeColor()
    {
        mr = GetComponent<MeshRenderer>()!;
        mr.Material.Color = rnd[currentIndex % rnd.Length];
        currentIndex++;
    }
}

/// <summary>Something the shield picks up when its trigger runs into it.</summary>
public interface ICollectable
{
    void Collect();
}

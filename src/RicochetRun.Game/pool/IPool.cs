/// <summary>Hands out objects and takes them back.</summary>
public interface IPool<T>
{
    T Pull();

    void Push(T t);
}

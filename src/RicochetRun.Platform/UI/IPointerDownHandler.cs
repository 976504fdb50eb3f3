namespace RicochetRun.Platform.UI;

/// <summary>A component on a UI element (or one of its parents) that hears the pointer go down over it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}

namespace RicochetRun.Platform.UI;

/// <summary>Hears the pointer come up after it went down over this element, wherever the pointer is by then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}

namespace RicochetRun.Platform.UI;

/// <summary>Hears every frame in which the pointer moves while held after going down over this element.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData data);
}

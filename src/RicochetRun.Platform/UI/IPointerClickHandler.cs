namespace RicochetRun.Platform.UI;

/// <summary>Hears a press and release that both land on this element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}

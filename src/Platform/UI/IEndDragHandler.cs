namespace Skirmish.Platform.UI;

/// <summary>The dragging pointer lifted.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData data);
}

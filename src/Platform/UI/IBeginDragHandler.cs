namespace Skirmish.Platform.UI;

/// <summary>The pointer pressed here started moving.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData data);
}

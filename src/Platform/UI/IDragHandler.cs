namespace Skirmish.Platform.UI;

/// <summary>The pointer pressed here moved.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData data);
}

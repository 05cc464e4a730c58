namespace Skirmish.Platform.UI;

/// <summary>The pointer that went down here lifted, wherever it is now, or was cancelled.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}

using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>On every on-screen control: a finger that goes down here never looks.</summary>
public sealed class tk_TouchBloquer : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private readonly List<int> _held = new();

    public void OnPointerDown(PointerEventData data)
    {
        TouchIgnoreList.Add(data.PointerId);
        if (!_held.Contains(data.PointerId))
        {
            _held.Add(data.PointerId);
        }
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (_held.Remove(data.PointerId))
        {
            TouchIgnoreList.Remove(data.PointerId);
        }
    }

    // A control hidden while pressed hears no lift: it gives its fingers back itself.
    protected override void OnDisabled() => CancelAll();

    protected override void OnDestroyed() => CancelAll();

    private void CancelAll()
    {
        foreach (var id in _held)
        {
            TouchIgnoreList.Cancel(id);
        }

        _held.Clear();
    }
}

using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>One notice of the left-hand list; it removes itself after its time.</summary>
public sealed class tk_UILeftNotifier : Behaviour
{
    public Text? m_Text;

    public void SetInfo(string text, float time)
    {
        if (m_Text != null)
        {
            m_Text.Value = text;
        }

        Destroy(GameObject, time);
    }
}

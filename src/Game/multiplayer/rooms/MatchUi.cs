using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>Writes to the match interface's widgets, skipping those a scene does not have.</summary>
internal static class MatchUi
{
    public static void Set(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }

    public static void Show(GameObject? go, bool active)
    {
        if (go != null)
        {
            go.SetActive(active);
        }
    }
}

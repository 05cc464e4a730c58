using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>One map the lobby offers: the name shown, the scene it loads, and its picture.</summary>
public sealed class AllScenes
{
    public string m_name = string.Empty;
    public string m_SceneName = string.Empty;
    public Sprite? m_Preview;
}

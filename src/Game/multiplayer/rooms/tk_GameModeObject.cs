using Skirmish.Platform;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>Keeps its object only in rooms of its game mode (the flags stand only in capture the flag).</summary>
public sealed class tk_GameModeObject : Behaviour
{
    public GameMode m_GameMode = GameMode.FFA;

    protected override void OnCreated() => Apply();

    public void Apply()
    {
        var client = RoomNetwork.Client;
        var mode = client.InRoom && client.CurrentRoom is { } room && room.CustomProperties.GetValueOrDefault(PropertiesKeys.GameMode) is string name ? name : null;
        GameObject.SetActive(string.Equals(mode, m_GameMode.ToString(), StringComparison.Ordinal));
    }
}

using System.Globalization;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>One room of the lobby's list: its name, map, mode, players, kill limit and ping limit, a lock when it has a password, and Join.</summary>
public sealed class tk_RoomInfo : Behaviour
{
    public Text? RoomNameText;
    public Text? MapNameText;
    public Text? GameModeText;
    public Text? PlayersText;
    public Text? MaxKillsText;
    public Text? PingText;
    public GameObject? PrivateUI;
    public GameObject? JoinButton;
    public GameObject? FullText;

    public RoomInfo? cacheInfo;
    public tk_Lobby? Lobby;

    // Each copy wires its own button: a listener made for the template would act on the template's room.
    protected override void OnCreated()
    {
        if (JoinButton != null && JoinButton.GetComponent<Button>() is { } join)
        {
            join.OnClick.RemoveAllListeners();
            join.OnClick.AddListener(JoinRoom);
        }
    }

    public void GetInfo(RoomInfo info, tk_Lobby? lobby = null)
    {
        cacheInfo = info;
        Lobby = lobby != null ? lobby : GameObject.FindObjectOfType<tk_Lobby>();
        var p = info.CustomProperties;
        // Everything here was written by another player: shown as plain text.
        Set(RoomNameText, RichText.Escape(info.Name));
        Set(MapNameText, RichText.Escape(p.GetValueOrDefault(PropertiesKeys.CustomSceneName) as string ?? string.Empty));
        Set(GameModeText, RichText.Escape(p.GetValueOrDefault(PropertiesKeys.GameMode) as string ?? string.Empty));
        Set(PlayersText, string.Create(CultureInfo.InvariantCulture, $"{info.PlayerCount}/{info.MaxPlayers}"));
        Set(MaxKillsText, string.Format(CultureInfo.InvariantCulture, "{0} Kills", PropertiesKeys.ReadInt(p.GetValueOrDefault(PropertiesKeys.RoomMaxKills))));
        var ping = PropertiesKeys.ReadInt(p.GetValueOrDefault(PropertiesKeys.MaxPing));
        Set(PingText, ping == 0 ? Core.tk_GameTexts.NoLimit : ping.ToString(CultureInfo.InvariantCulture) + " ms");
        var full = info.PlayerCount >= info.MaxPlayers;
        Toggle(PrivateUI, info.HasPassword);
        Toggle(JoinButton, !full);
        Toggle(FullText, full);
    }

    public void JoinRoom()
    {
        if (cacheInfo is null || Lobby == null)
        {
            return;
        }

        Lobby.JoinListedRoom(cacheInfo);
    }

    private static void Set(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }

    private static void Toggle(GameObject? target, bool on)
    {
        if (target != null)
        {
            target.SetActive(on);
        }
    }
}

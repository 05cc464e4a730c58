using Skirmish.Platform;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>
/// Base of the kit's networked components: the room's game mode, the teams of players and look-ups of
/// networked objects, all through this object's client.
/// </summary>
public abstract class tk_NetHelper : NetBehaviour
{
    /// <summary>The room's mode once read; <see cref="GameMode.FFA"/> until then.</summary>
    public GameMode mGameMode = GameMode.FFA;

    public bool GameModeDownloaded;

    /// <summary>Scratch list reused by <see cref="GetPlayersInTeam"/>.</summary>
    public List<NetPlayer> PlayerList = new();

    public bool isConnected => Network.IsConnected;

    public bool isRoomReady => Network.IsConnected && Network.InRoom;

    public bool isMine => NetView is { } view && view.IsMine;

    /// <summary>The local player's "Team", or null when unset.</summary>
    public string? myTeam => Network.LocalPlayer is { } me ? me.CustomProperties.GetValueOrDefault(PropertiesKeys.Team) as string : null;

    /// <summary>The player's "Team"; null with no player, no connection or no team set.</summary>
    public string? GetTeam(NetPlayer? player)
    {
        if (player is null || !Network.IsConnected)
        {
            return null;
        }

        return player.CustomProperties.GetValueOrDefault(PropertiesKeys.Team) as string;
    }

    /// <summary>Delta or Recon from the player's "Team"; <see cref="Team.All"/> in every other case, unset included.</summary>
    public Team GetTeamEnum(NetPlayer? player) => GetTeam(player) switch
    {
        "Recon" => Team.Recon,
        "Delta" => Team.Delta,
        _ => Team.All,
    };

    /// <summary>The room's mode by member name; FFA outside a room or while the room names no mode.</summary>
    public GameMode GetGameMode()
    {
        if (!isRoomReady || Network.CurrentRoom is not { } room)
        {
            return GameMode.FFA;
        }

        if (GameModeDownloaded)
        {
            return mGameMode;
        }

        if (room.CustomProperties.GetValueOrDefault(PropertiesKeys.GameMode) is string name)
        {
            foreach (var mode in Enum.GetValues<GameMode>())
            {
                if (string.Equals(mode.ToString(), name, StringComparison.Ordinal))
                {
                    mGameMode = mode;
                    GameModeDownloaded = true;
                    break;
                }
            }
        }

        return mGameMode;
    }

    public bool isOneTeamMode => GetGameMode() == GameMode.FFA;

    /// <summary>The local player's nick name; "None" without a connection or a local player.</summary>
    public string LocalName => Network.IsConnected && Network.LocalPlayer is { } me ? me.NickName : "None";

    /// <summary>The room's players whose "Team" is <paramref name="team"/>, in player-list order. The list is reused: do not keep it.</summary>
    public List<NetPlayer> GetPlayersInTeam(string team)
    {
        PlayerList.Clear();
        if (Network.CurrentRoom is { } room)
        {
            foreach (var p in room.PlayerList)
            {
                if (string.Equals(p.CustomProperties.GetValueOrDefault(PropertiesKeys.Team) as string, team, StringComparison.Ordinal))
                {
                    PlayerList.Add(p);
                }
            }
        }

        return PlayerList;
    }

    public GameObject? FindPlayerRoot(int viewID)
    {
        var view = FindPlayerView(viewID);
        return view == null ? null : view!.GameObject;
    }

    public NetView? FindPlayerView(int viewID)
    {
        var view = Network.GetView(viewID);
        return view == null ? null : view;
    }

    /// <summary>The object's view, else the first view among its children.</summary>
    public static NetView? GetNetView(GameObject? target)
    {
        if (target == null)
        {
            return null;
        }

        var view = target!.GetComponent<NetView>();
        if (view == null)
        {
            view = target.GetComponentInChildren<NetView>(includeInactive: true);
        }

        return view == null ? null : view;
    }

    /// <summary>The character object named after the player's nick name.</summary>
    public static GameObject? FindNetPlayer(NetPlayer? player) => player is null ? null : GameObject.Find(player.NickName);

    public Transform Root => Transform.Root;

    public Transform? Parent => Transform.Parent;
}

using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The local soldier as its shots name it: nick name, actor number, view id and team. The gun manager sets the
/// view id when the soldier's arms start; the rest comes from the room.
/// </summary>
public static class LocalShooter
{
    private static readonly EngineStatic<int> s_viewId = new();

    /// <summary>View id of the local soldier; 0 before one spawned.</summary>
    public static int ViewId
    {
        get => s_viewId.Value;
        set => s_viewId.Value = value;
    }

    public static ShotOwner Current
    {
        get
        {
            if (RoomNetwork.LocalPlayer is not { } me)
            {
                return new ShotOwner("None", 0, ViewId, Team.All, false);
            }

            return new ShotOwner(me.NickName, me.ActorNumber, ViewId, TeamOf(me), false);
        }
    }

    /// <summary>Delta or Recon from the player's "Team"; <see cref="Team.All"/> otherwise.</summary>
    public static Team TeamOf(NetPlayer player) => (player.CustomProperties.GetValueOrDefault(PropertiesKeys.Team) as string) switch
    {
        "Delta" => Team.Delta,
        "Recon" => Team.Recon,
        _ => Team.All,
    };

    /// <summary>Whether the room plays one team against another (false in free-for-all or outside a room).</summary>
    public static bool TeamMode
    {
        get
        {
            if (RoomNetwork.CurrentRoom is not { } room)
            {
                return false;
            }

            return room.CustomProperties.GetValueOrDefault(PropertiesKeys.GameMode) is string mode
                && !string.Equals(mode, nameof(GameMode.FFA), StringComparison.Ordinal);
        }
    }
}

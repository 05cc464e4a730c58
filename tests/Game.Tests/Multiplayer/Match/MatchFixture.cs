using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Scenes;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.Game.Tests.Multiplayer.Match;

/// <summary>One player alone in an offline room of the given mode, in a map scene with its match running.</summary>
public sealed class MatchFixture : IDisposable
{
    public MatchFixture(GameMode mode, int seconds = 60, int maxKills = 5, RoundStyle style = RoundStyle.Rounds, string map = "TownSquare", bool autoTeam = false, Action? beforeLoad = null)
    {
        Host = new HeadlessHost();
        GameScenes.Install();
        RoomNetwork.NickName = "Anna";
        RoomNetwork.OfflineMode = true;
        Host.Step(1);
        var options = new RoomOptions
        {
            MaxPlayers = 8,
            CustomRoomProperties = new PropertyTable
            {
                [PropertiesKeys.GameMode] = mode.ToString(),
                [PropertiesKeys.TimeRoom] = seconds,
                [PropertiesKeys.RoomMaxKills] = maxKills,
                [PropertiesKeys.GamePerRounds] = (int)style,
                [PropertiesKeys.LevelName] = map,
                [PropertiesKeys.AutoTeam] = autoTeam,
            },
        };
        Assert.True(RoomNetwork.CreateRoom("Room", options));
        Assert.True(Host.StepUntil(() => RoomNetwork.InRoom, 60));
        beforeLoad?.Invoke();
        Host.LoadScene(map);
        Host.Step(2);
    }

    public HeadlessHost Host { get; }

    public tk_GameManager Manager => tk_GameManager.Instance!;

    public tk_RoundTime Clock => tk_RoundTime.Instance!;

    public tk_RoomSettings Settings => tk_RoomSettings.Instance!;

    public NetRoom Room => RoomNetwork.CurrentRoom!;

    public NetPlayer Me => RoomNetwork.LocalPlayer!;

    /// <summary>A member no peer trusts: any actor number the master does not have.</summary>
    public NetMessageInfo From(int actor)
    {
        var player = Room.GetPlayer(actor) ?? new NetPlayer(RoomNetwork.Client, actor, "Evil", "Evil", isLocal: false);
        return new NetMessageInfo(player, RoomNetwork.Time, null);
    }

    public NetMessageInfo FromMaster => new(Me, RoomNetwork.Time, null);

    /// <summary>Adds a member to the room as this peer would see him after he joined, with a team.</summary>
    public NetPlayer AddMember(int actor, string nick, Team team = Team.None)
    {
        var player = new NetPlayer(RoomNetwork.Client, actor, nick, nick, isLocal: false);
        player.CustomProperties[PropertiesKeys.Team] = team.ToString();
        Room.Add(player);
        return player;
    }

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public void Dispose() => Host.Dispose();
}

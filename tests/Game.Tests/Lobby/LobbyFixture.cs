using Skirmish.Game.Lobby;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Scenes;
using Skirmish.MatchHost;
using Skirmish.Platform;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Tests.Lobby;

/// <summary>A room service and peers, each in its own lobby scene under its own nick name and data folder.</summary>
public sealed class LobbyFixture : IDisposable
{
    public LobbyFixture(string? dataRoot = null)
    {
        Match = new MatchHost.MatchHost(new MatchHostOptions
        {
            DataRoot = dataRoot,
            RethrowExceptions = true,
            PeerSetup = peer =>
            {
                GameScenes.Install();
                RoomNetwork.Settings.LocalPort = peer.Match.Port;
                // The lobby takes a set nick name as the player's and connects at once.
                RoomNetwork.NickName = peer.NickName;
            },
        });
    }

    public MatchHost.MatchHost Match { get; }

    /// <summary>A peer in the lobby scene, stepped until it sits in the service's lobby.</summary>
    public MatchPeer Join(string nick)
    {
        var peer = Match.AddPeer(nick);
        peer.Host.LoadScene(Skirmish.Game.Frontend.FrontendScenes.MainMenu);
        Assert.True(Match.StepUntil(() => peer.Client.InLobby, 20), $"{nick} never reached the lobby: {peer.Client.State}, {Scene(peer)}, nick {peer.Client.NickName}, {string.Join(",", LobbyOf(peer).MenusUI.Select(w => w != null && w.ActiveSelf ? w.Name : "-"))}");
        Match.StepSeconds(1);
        return peer;
    }

    public static tk_Lobby LobbyOf(MatchPeer peer) => peer.Run(() => GameObject.FindObjectOfType<tk_Lobby>()!);

    public static T Find<T>(MatchPeer peer) where T : Component => peer.Run(() => GameObject.FindObjectOfType<T>()!);

    public static string Scene(MatchPeer peer) => peer.Run(() => SceneManager.ActiveSceneName);

    public static bool Shown(GameObject? window) => window != null && window.ActiveSelf;

    public static string Notice(MatchPeer peer) => peer.Run(() => LobbyOf(peer).NoticeText!.PlainText);

    public bool StepUntil(Func<bool> condition, double seconds = 20) => Match.StepUntil(condition, seconds);

    public void Dispose() => Match.Dispose();
}

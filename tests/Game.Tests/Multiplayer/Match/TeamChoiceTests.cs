/*
 * Checks how a player gets into a team: by automatic choice on joining, again in each new round,
 * and by hand through a limited number of changes. With autoTeam set, the tests only let simulated
 * time pass and then look at the team and the soldier. The last test calls JoinTeam itself.
 */
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Tests.Multiplayer.Match;

public sealed class TeamChoiceTests
{
    /// <summary>
    /// A tie goes to Delta, even at 0:0; otherwise the smaller team wins, so 2:1 gives Recon and
    /// 1:2 gives Delta.
    /// </summary>
    [Theory]
    [InlineData(2, 2, Team.Delta)]
    [InlineData(2, 1, Team.Recon)]
    [InlineData(1, 2, Team.Delta)]
    [InlineData(0, 0, Team.Delta)]
    public void AutomaticChoicePutsTheJoinerInTheSmallerTeamAndSpawnsHimAtItsEnd(int delta, int recon, Team expected)
    {
        using var m = new MatchFixture(GameMode.TDM, seconds: 600, autoTeam: true);
        // Numbers from 10 up stay clear of the fixture's own player.
        var actor = 10;
        for (var i = 0; i < delta; i++)
        {
            m.AddMember(actor++, "D" + i, Team.Delta);
        }

        for (var i = 0; i < recon; i++)
        {
            m.AddMember(actor++, "R" + i, Team.Recon);
        }

        var menu = tk_RoomMenu.Instance!;
        m.StepSeconds(1f);
        // Still waiting after 1 second and playing after 3.5, so the automatic choice must fall
        // between the two.
        Assert.False(menu.isPlaying);
        m.StepSeconds(2.5f);
        Assert.True(menu.isPlaying);
        Assert.Equal(expected, m.Manager.LocalPlayerTeam);
        Assert.Equal(expected, PlayerProperties.GetPlayerTeam(m.Me));
        var soldier = m.Manager.OurPlayer!;
        Assert.True(soldier != null);
        Assert.True(expected == Team.Delta ? soldier.Transform.Position.Z < -25f : soldier.Transform.Position.Z > 25f);
        Assert.Equal(tk_GameManager.m_view, soldier.GetComponent<NetView>()!.ViewId);
        Assert.False(m.Manager.m_RoomCamera!.ActiveSelf);
    }

    [Fact]
    public void EveryNewRoundPlacesThePlayerAutomaticallyAgain()
    {
        using var m = new MatchFixture(GameMode.FFA, seconds: 30, autoTeam: true);
        m.StepSeconds(1f);
        var first = m.Manager.OurPlayer;
        Assert.True(first != null);
        m.StepSeconds(31f);
        Assert.True(m.Clock.isFinish);
        m.StepSeconds(10.5f);
        Assert.False(m.Clock.isFinish);
        m.Host.Step(2);
        // The variable still holds the reference shown to be non-null above; it equals null now
        // because the platform's comparison treats a destroyed object as null.
        Assert.True(first == null, "the last round's soldier is gone");
        Assert.True(m.Manager.OurPlayer != null, "placed again in the new round");
        Assert.Equal(Team.All, m.Manager.LocalPlayerTeam);
    }

    [Fact]
    public void TheChangeTeamButtonIsOfferedUpToTheLimit()
    {
        using var m = new MatchFixture(GameMode.TDM, seconds: 600);
        var data = tk_GameData.Instance;
        data.CanChangeTeam = true;
        data.MaxChangeTeamTimes = 2;
        var menu = tk_RoomMenu.Instance!;
        menu.JoinTeam(1);
        // The first pick counts too. With a limit of 2 the button is still offered at a count of 2
        // and goes at 3.
        Assert.Equal(1, menu.ChangeTeamTimes);
        Assert.True(menu.CanOfferChangeTeam);
        menu.JoinTeam(2);
        Assert.Equal(Team.Recon, m.Manager.LocalPlayerTeam);
        Assert.True(menu.CanOfferChangeTeam);
        menu.JoinTeam(1);
        Assert.Equal(3, menu.ChangeTeamTimes);
        Assert.False(menu.CanOfferChangeTeam);
        m.Host.Step(2);
        // Three joins must leave one soldier in the room, so each new choice has to remove the one
        // before.
        Assert.Single(RoomNetwork.Client.Views, v => v.TemplateName is { } t && t.StartsWith("ToonSoldier", StringComparison.Ordinal));
    }
}

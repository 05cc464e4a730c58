using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Tests.Multiplayer.Match;

public sealed class IdleWatchTests
{
    [Fact]
    public void AnIdlePlayerIsWarnedInTheLastTenSecondsThenRemovedAndAKeyResetsTheCount()
    {
        using var m = new MatchFixture(GameMode.TDM, seconds: 600, beforeLoad: () =>
        {
            tk_GameData.Instance.DetectAFK = true;
            tk_GameData.Instance.AFKTimeLimit = 60f;
        });
        var input = ScriptedInput.Install();
        var afk = GameObject.FindObjectOfType<tk_AFK>()!;
        m.StepSeconds(40f);
        input.Tap(Key.W);
        m.StepSeconds(48f);
        Assert.Equal(string.Empty, afk.Warning);
        Assert.True(RoomNetwork.InRoom);
        m.StepSeconds(4f);
        Assert.StartsWith("You are AFK, you will be kicked in: ", afk.Warning, StringComparison.Ordinal);
        m.StepSeconds(9f);
        Assert.True(afk.Leaving);
        Assert.False(RoomNetwork.InRoom);
        Assert.True(GameObject.FindObjectOfType<tk_NetGame>()!.hasAFKKick);
    }
}

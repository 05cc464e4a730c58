using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;

namespace Skirmish.Game.Tests.Multiplayer.Soldier;

/// <summary>How far behind a remote soldier is drawn, as ticks arrive steadily, late, or held back and then all at once.</summary>
public sealed class SnapshotBufferTests
{
    private static SoldierSnapshot At(double x) => new(new Vector3((float)x, 0f, 0f), 0f, 0f, Vector3.UnitX, default, true, default, 0);

    /// <summary>Ticks sent every 0.1 s from <paramref name="from"/> for <paramref name="seconds"/>, each arriving <paramref name="transit"/> later.</summary>
    private static double Steady(SnapshotBuffer buffer, double from, double seconds, double transit)
    {
        var t = from;
        for (; t < from + seconds - 1e-9; t += 0.1)
        {
            buffer.Add(t, At(t), t + transit);
        }

        return t;
    }

    [Theory]
    // A stall of the receiving game (a map load, paused dispatch): the held ticks are taken in one go.
    [InlineData(1.5)]
    [InlineData(4.0)]
    public void TicksHeldBackAndTakenTogetherDoNotPushTheDelayUp(double stall)
    {
        var buffer = new SnapshotBuffer();
        var t = Steady(buffer, 0, 3, 0.08);
        var steady = buffer.Delay;
        Assert.InRange(steady, 0.2, 0.26);

        var released = t + stall;
        for (; t <= released; t += 0.1)
        {
            buffer.Add(t, At(t), released);
        }

        Assert.InRange(buffer.Delay, steady - 0.02, steady + 0.05);
        Steady(buffer, t, 1, 0.08);
        Assert.InRange(buffer.Delay, steady - 0.02, steady + 0.03);
    }

    [Fact]
    public void ALinkThatStaysSlowerIsFollowedWithinASecondAndAFasterOneInAFewSeconds()
    {
        var buffer = new SnapshotBuffer();
        var t = Steady(buffer, 0, 3, 0.08);
        t = Steady(buffer, t, 1, 0.3);
        Assert.InRange(buffer.Delay, 0.38, 0.47);
        Steady(buffer, t, 8, 0.08);
        Assert.InRange(buffer.Delay, 0.2, 0.28);
    }
}

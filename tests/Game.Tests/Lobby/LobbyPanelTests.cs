/*
 * Calls the lobby's static helpers directly with edge values, without a scene, a peer or a
 * fixture.
 */
using Skirmish.Game.Lobby;
using Skirmish.Game.Multiplayer.Rooms;

namespace Skirmish.Game.Tests.Lobby;

/// <summary>The lobby's small rules that need no service: the ping gauge, the region list and the host window's labels.</summary>
public sealed class LobbyPanelTests
{
    /// <summary>
    /// The fill falls in a straight line to empty at 500 ms: 150 gives 1 - 150 / 500 = 0.7, and 900
    /// stays at 0. The upper bounds belong to the better band, so 150 is still good and 225 still
    /// fair.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, "good")]
    [InlineData(100, 0.8f, "good")]
    [InlineData(150, 0.7f, "good")]
    [InlineData(151, 0.7f, "fair")]
    [InlineData(225, 0.55f, "fair")]
    [InlineData(226, 0.55f, "bad")]
    [InlineData(250, 0.5f, "bad")]
    [InlineData(500, 0f, "bad")]
    [InlineData(900, 0f, "bad")]
    public void The_ping_gauge_fills_and_colours_by_the_round_trip(int ms, float fill, string band)
    {
        Assert.Equal(fill, tk_NetStatistics.PingFill(ms), 3);
        var expected = band switch { "good" => tk_NetStatistics.Good, "fair" => tk_NetStatistics.Fair, _ => tk_NetStatistics.Bad };
        Assert.Equal(expected, tk_NetStatistics.PingColor(ms));
    }

    [Fact]
    public void The_region_list_skips_none_so_index_four_is_au()
    {
        // With none left out, a position in the list differs from a plain count of the codes, so
        // both directions of the lookup are checked.
        Assert.DoesNotContain(SeverRegionCode.none, tk_Lobby.Regions);
        Assert.Equal(SeverRegionCode.au, tk_Lobby.Regions[4]);
        Assert.Equal(SeverRegionCode.jp, tk_Lobby.Regions[3]);
        Assert.Equal(4, tk_Lobby.RegionIndex(SeverRegionCode.au));
    }

    /// <summary>
    /// An empty result means the name was refused; surrounding spaces are only trimmed.
    /// </summary>
    [Theory]
    [InlineData("Anna", "Anna")]
    [InlineData("  Bo\r\n", "Bo")]
    [InlineData("[Admin]", "")]
    [InlineData("{0}", "")]
    [InlineData("<color=red>Eve</color>", "")]
    public void Typed_names_lose_line_breaks_and_names_that_would_read_as_markup_are_refused(string typed, string name)
        => Assert.Equal(name, tk_Lobby.CleanName(typed));
}

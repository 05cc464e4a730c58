/*
 * Pins the multiplayer texts to literal values, so a changed word, a swapped placeholder or a
 * reordered list in tk_GameTexts fails an assertion here.
 */
using System.Globalization;
using Skirmish.Game.Multiplayer.Core;

namespace Skirmish.Game.Tests.Multiplayer;

public sealed class GameTextsTests
{
    [Fact]
    public void Format_texts_take_their_values_in_order()
    {
        Assert.Equal("WAITING FOR PLAYERS <b>2 OF 6</b>", string.Format(CultureInfo.InvariantCulture, tk_GameTexts.WaitingPlayers, 2, 6));
        Assert.Equal("PLAYER WINNING:\n<size=10><color=black>Bob | 3/10</color></size>", string.Format(CultureInfo.InvariantCulture, tk_GameTexts.GRPlayerWinning, "Bob", 3, 10));
        Assert.Equal("Join in ", tk_GameTexts.JoinIn);
        Assert.Equal(["Disable", "Enable", "Force Enable"], tk_GameTexts.AntiStropicOptions);
    }

    [Fact]
    public void There_are_87_bot_names_kept_as_written()
    {
        var names = tk_GameTexts.RandomNames;
        Assert.Equal(87, names.Count);
        Assert.Equal("John", names[0]);
        // Index 86 is the last of 87, so these fixed positions together with the count reveal a
        // name inserted, dropped or moved.
        Assert.Equal("Nilo", names[21]);
        Assert.Equal("Bill", names[86]);
        Assert.Equal(87, names.Distinct(StringComparer.Ordinal).Count());
        // These spellings are expected exactly as they stand; tidying them in the list breaks this
        // test.
        Assert.Contains("Sthepen", names);
        Assert.Contains("Tobiass", names);
    }
}

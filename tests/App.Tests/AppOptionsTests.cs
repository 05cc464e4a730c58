/*
 * Pins down how the game's command line is parsed: which values come out of good arguments and
 * which message comes back for bad ones. Each test makes one call to AppOptions.TryParse, which
 * returns a success flag and hands out the options and an error text. The tests share no state and
 * start no process.
 */
namespace Skirmish.App.Tests;

public sealed class AppOptionsTests
{
    /// <summary>
    /// Sets each option to something recognisable, so a value stored in the wrong property shows
    /// up. A frame limit of 0 is accepted, and a nick with a space works because it arrives as one
    /// argument. The error text is passed to the assertion, so a failed parse says why.
    /// </summary>
    [Fact]
    public void ParsesEveryOption()
    {
        Assert.True(AppOptions.TryParse(["--frames", "120", "--screenshot", "a.png", "--scene", "Sandbox", "--data-dir", "d", "--fps-limit", "0", "--no-audio", "--show-fps", "--size", "1024x768", "--server", "10.0.0.5:5056", "--nick", "Anna B"], out var o, out var error), error);
        Assert.Equal(120, o.Frames);
        Assert.Equal("a.png", o.Screenshot);
        Assert.Equal("Sandbox", o.Scene);
        Assert.Equal("d", o.DataDirectory);
        Assert.Equal(0, o.FrameRateLimit);
        Assert.False(o.Audio);
        Assert.True(o.ShowFps);
        Assert.Equal((1024, 768), o.WindowSize);
        Assert.False(o.Headless);
        Assert.Equal("10.0.0.5:5056", o.Server);
        Assert.Equal("Anna B", o.Nick);
    }

    /// <summary>
    /// Map and mode names match in any case and come back in their proper spelling: "townsquare"
    /// gives "TownSquare" and "ffa" gives "FFA". An omitted mode stays null and omitted bots count
    /// as 0. CTF is accepted here with 0 bots, while the refusals below include CTF with 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--host", "townsquare", "--mode", "ffa", "--bots", "7", "--room", "Duel" }, "TownSquare", "FFA", 7, null)]
    [InlineData(new[] { "--host", "Factory" }, "Factory", null, 0, null)]
    [InlineData(new[] { "--host", "HillFort", "--mode", "CTF", "--bots", "0" }, "HillFort", "CTF", 0, null)]
    [InlineData(new[] { "--join", "Duel" }, null, null, 0, "Duel")]
    public void ParsesGoingStraightIn(string[] args, string? map, string? mode, int bots, string? join)
    {
        Assert.True(AppOptions.TryParse(args, out var o, out var error), error);
        Assert.Equal(map, o.HostMap);
        Assert.Equal(mode, o.Mode);
        Assert.Equal(bots, o.Bots);
        Assert.Equal(join, o.JoinRoom);
    }

    /// <summary>
    /// The rows cover missing values, values out of range and options that clash. In "--scene
    /// --headless" the second option is not swallowed as the scene's name. Port 99999 lies above
    /// 65535, the highest there is, and 64 bots is one above the limit. "TownSquareOverview" shows
    /// that a map must match by its whole name, not by its beginning.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number")]
    [InlineData(new[] { "--scene", "--headless" }, "--scene needs a scene name")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a file name")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--headless", "--screenshot", "x.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--size", "1024" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "1024x768x2" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "0x0" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "-x" }, "Unknown option '-x'")]
    [InlineData(new[] { "--server" }, "--server needs HOST:PORT")]
    [InlineData(new[] { "--server", "example.org" }, "--server needs HOST:PORT")]
    [InlineData(new[] { "--server", "example.org:99999" }, "--server needs HOST:PORT")]
    [InlineData(new[] { "--nick" }, "--nick needs a name")]
    [InlineData(new[] { "--nick", "<b>Boss</b>" }, "--nick needs a name")]
    [InlineData(new[] { "--nick", "[Admin]" }, "--nick needs a name")]
    [InlineData(new[] { "--nick", "AVeryLongNameOfTwentyOneCh" }, "--nick needs a name")]
    [InlineData(new[] { "--host", "Moon" }, "--host needs a map: TownSquare, ContainerPort, HillFort, Factory")]
    [InlineData(new[] { "--host" }, "--host needs a map: TownSquare")]
    [InlineData(new[] { "--host", "TownSquareOverview" }, "--host needs a map")]
    [InlineData(new[] { "--host", "TownSquare", "--mode", "KOTH" }, "--mode needs one of TDM, FFA, CTF, DM")]
    [InlineData(new[] { "--host", "TownSquare", "--bots", "-1" }, "--bots needs a whole number from 0 to 63")]
    [InlineData(new[] { "--host", "TownSquare", "--bots", "64" }, "--bots needs a whole number from 0 to 63")]
    [InlineData(new[] { "--host", "TownSquare", "--mode", "CTF", "--bots", "3" }, "Bots play only in TDM and FFA")]
    [InlineData(new[] { "--bots", "3" }, "go with --host MAP")]
    [InlineData(new[] { "--room", "Duel" }, "go with --host MAP")]
    [InlineData(new[] { "--host", "Factory", "--join", "Duel" }, "--host and --join cannot be used together")]
    [InlineData(new[] { "--join" }, "--join needs the name of a room")]
    public void RefusesBadCommandLines(string[] args, string message)
    {
        Assert.False(AppOptions.TryParse(args, out _, out var error));
        // Looks for a fragment only, so a row may quote just the start of a longer message, as the
        // shorter "--host needs a map" rows do.
        Assert.Contains(message, error, StringComparison.Ordinal);
    }
}

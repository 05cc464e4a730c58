using Skirmish.Platform.Desktop.Input;

namespace Skirmish.App.Tests;

/// <summary>Presses and releases between frames are kept: each frame reports one step of what happened.</summary>
public sealed class ButtonLatchTests
{
    /// <summary>
    /// Each frame: the events seen since the last one ('d' down, 'u' up), a slash, the sampled state ('1' held,
    /// '0' not); the expected reports, one character a frame.
    /// </summary>
    [Theory]
    [InlineData("/0 /0", "00")] // nothing happens
    [InlineData("du/0 /0", "10")] // a quick click between two frames: down one frame, up the next
    [InlineData("d/1 /1 u/0", "110")] // a slow click follows the device
    [InlineData("d/1 ud/1 /1", "101")] // a held button let go and pressed again between frames shows the gap
    [InlineData("d/1 u/0 du/0 /0", "1010")] // two quick clicks in a row are two clicks
    [InlineData("/1 /1", "11")] // held from before the first sample, with no events seen
    [InlineData("d/0 /0", "10")] // a press whose release the sample already shows
    public void EachFrameReportsOneStep(string frames, string expected)
    {
        var latch = new ButtonLatch();
        var reports = new List<char>();
        foreach (var frame in frames.Split(' '))
        {
            var parts = frame.Split('/');
            foreach (var e in parts[0])
            {
                latch.Note(e == 'd');
            }

            reports.Add(latch.Sample(parts[1] == "1") ? '1' : '0');
        }

        Assert.Equal(expected, new string(reports.ToArray()));
    }
}

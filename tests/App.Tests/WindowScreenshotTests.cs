/*
 * Starts the real game through AppProcess.Run and checks its exit code, its messages and, for the
 * Sandbox, the pixels of a saved screenshot. The screenshot test takes nothing from the window
 * about where things should be: ExpectedMarkerPixels loads the same scene in the test process and
 * projects the markers through its camera, and the PNG is sampled at those points. The remaining
 * tests cover runs without a display, with bad arguments and without a window. Each run that gets
 * as far as a scene has its own temporary data directory.
 */
using System.Numerics;
using Skirmish.Game.Scenes;
using Skirmish.Game.Scenes.Demos.Sandbox;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.App.Tests;

/// <summary>The real window under a virtual display: the Sandbox drawn for 120 frames and saved as a PNG.</summary>
public sealed class WindowScreenshotTests
{
    /// <summary>
    /// Both display variables are removed from the child's environment, so the result does not
    /// depend on whether the machine running the tests has a desktop. The expected code is 1, while
    /// bad arguments give 2.
    /// </summary>
    [Fact]
    public void WithNoDisplayTheGameSaysSoAndExitsInsteadOfCrashing()
    {
        var dir = Directory.CreateTempSubdirectory("skirmish-nodisplay-").FullName;
        var (code, output) = AppProcess.Run(["--scene", "Sandbox", "--frames", "5", "--data-dir", dir, "--no-audio"], underXvfb: false, unsetEnvironment: ["DISPLAY", "WAYLAND_DISPLAY"]);
        Assert.True(code == 1, $"The game exited with {code}:\n{output}");
        Assert.Contains("no display", output, StringComparison.Ordinal);
    }

    [Fact]
    public void SandboxScreenshotShowsSkyAboveAndTheSceneWhereTheCameraPutsIt()
    {
        var dir = Directory.CreateTempSubdirectory("skirmish-shot-").FullName;
        var file = Path.Combine(dir, "sandbox.png");
        var (code, output) = AppProcess.Run(["--scene", "Sandbox", "--frames", "120", "--screenshot", file, "--data-dir", dir], underXvfb: true);
        Assert.True(code == 0, $"The game exited with {code}:\n{output}");
        Assert.True(File.Exists(file), $"No screenshot was written:\n{output}");
        Assert.Contains("Ran 120 frames of 'Sandbox'", output, StringComparison.Ordinal);
        // A machine without a sound card plays silently, without the audio layer's complaints.
        Assert.DoesNotContain("ALSA lib", output, StringComparison.Ordinal);

        var png = PngImage.Read(file);
        Assert.Equal(1280, png.Width);
        Assert.Equal(720, png.Height);

        // Not blank: plenty of distinct colours (channels rounded to 16 levels).
        var colours = new HashSet<int>();
        // Every third pixel in both directions is enough to count colours, and reads about a ninth
        // of the picture.
        for (var y = 0; y < png.Height; y += 3)
        {
            for (var x = 0; x < png.Width; x += 3)
            {
                var (r, g, b, _) = png[x, y];
                // Packs the top four bits of each channel into one number, so near shades count
                // once: (200, 100, 50) becomes 12, 6, 3 and is stored as 0xC63.
                colours.Add(((r >> 4) << 8) | ((g >> 4) << 4) | (b >> 4));
            }
        }

        Assert.True(colours.Count >= 40, $"Only {colours.Count} distinct colours: the picture looks blank.");

        // Sky across the top: bright and blue.
        for (var x = 40; x < png.Width; x += 200)
        {
            // Seven samples, from x = 40 to x = 1240, in the eleventh row from the top. Blue must
            // lead red by more than 30, so a white or grey picture fails even if it is bright.
            var (r, g, b, _) = png[x, 10];
            Assert.True(b > r + 30 && b > 150, $"Pixel ({x}, 10) is {r},{g},{b}, not sky.");
        }

        // Meadow at the bottom: green.
        var (gr, gg, gb, _) = png[640, 700];
        // Green has to beat both other channels by a margin, which allows for shading without
        // accepting grey.
        Assert.True(gg > gr + 20 && gg > gb + 20, $"Pixel (640, 700) is {gr},{gg},{gb}, not the meadow.");

        // The markers land where the headless camera maths says: red on the right (+X), blue on the left.
        var (right, left) = ExpectedMarkerPixels();
        Assert.True(right.X > left.X, "The right marker should project to the right of the left one.");
        // The projected point is cut down to whole pixels and used directly as an index, so the
        // headless screen must have the same size as the PNG.
        var (rr, rg, rb, _) = png[(int)right.X, (int)right.Y];
        Assert.True(rr > rg + 60 && rr > rb + 60, $"Expected the red marker at {right}, found {rr},{rg},{rb}.");
        var (lr, lg, lb, _) = png[(int)left.X, (int)left.Y];
        Assert.True(lb > lr + 60 && lb > lg + 40, $"Expected the blue marker at {left}, found {lr},{lg},{lb}.");
    }

    /// <summary>
    /// A refused option also prints the usage text; the --screenshot line stands for it here.
    /// </summary>
    [Fact]
    public void UnknownOptionIsRefusedWithAMessage()
    {
        var (code, output) = AppProcess.Run(["--bogus"], underXvfb: false);
        Assert.Equal(2, code);
        Assert.Contains("Unknown option '--bogus'", output, StringComparison.Ordinal);
        Assert.Contains("--screenshot FILE", output, StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnknownSceneListsTheScenesToPlayAndTheDemosApart()
    {
        var dir = Directory.CreateTempSubdirectory("skirmish-scenes-").FullName;
        var (code, output) = AppProcess.Run(["--headless", "--scene", "NoSuchPlace", "--data-dir", dir], underXvfb: false);
        Assert.Equal(2, code);
        Assert.Contains("There is no scene named 'NoSuchPlace'.", output, StringComparison.Ordinal);
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        // Finds the one line with this prefix, failing on none or several, and returns its names:
        // "Demo and test scenes: A, B." gives A and B.
        string[] List(string prefix) => Assert.Single(lines, l => l.StartsWith(prefix, StringComparison.Ordinal))[prefix.Length..].TrimEnd('.').Split(", ");
        var play = List("Scenes to play: ");
        var demos = List("Demo and test scenes: ");
        // The first six names are compared in order. Whatever follows them is taken to be a match
        // map, so a new scene that is not a map belongs among these six.
        Assert.Equal(["Splash", "MainSlection", "GamePlay", "CharacterSelection", "MultiplayerGunSelction", "MainMenu"], play[..6]);
        // Then the match maps, which a room loads; a map's overview without a match is a demo.
        Assert.All(play[6..], map => Assert.Contains(map + "Overview", demos));
        Assert.Contains("Sandbox", demos);
        Assert.Contains("GamePlayDemo", demos);
        // A scene may stand in one list only.
        Assert.Empty(play.Intersect(demos));
    }

    [Fact]
    public void HeadlessRunStepsTheRequestedFrames()
    {
        var dir = Directory.CreateTempSubdirectory("skirmish-headless-").FullName;
        var (code, output) = AppProcess.Run(["--headless", "--scene", "Sandbox", "--frames", "30", "--data-dir", dir], underXvfb: false);
        Assert.True(code == 0, output);
        Assert.Contains("Ran 30 frames of 'Sandbox' headless", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Works out where the markers should appear without drawing anything. It steps one frame while
    /// the window runs 120, so the comparison holds only as long as the camera stands the same in
    /// both.
    /// </summary>
    private static (Vector2 Right, Vector2 Left) ExpectedMarkerPixels()
    {
        using var host = new HeadlessHost();
        GameScenes.Install();
        host.LoadScene(SandboxScene.Name);
        host.Step(1);
        var camera = Camera.Main;
        Assert.True(camera != null, "The Sandbox has no main camera.");
        Vector2 ToPng(Vector3 world)
        {
            var s = camera!.WorldToScreenPoint(world);
            // A point behind the camera can still project to screen coordinates, so its depth is
            // checked before they are used.
            Assert.True(s.Z > 0f, $"{world} is behind the camera.");
            // Screen points count from the bottom; image rows from the top.
            return new Vector2(s.X, Screen.Height - s.Y);
        }

        return (ToPng(SandboxScene.RightMarker), ToPng(SandboxScene.LeftMarker));
    }
}

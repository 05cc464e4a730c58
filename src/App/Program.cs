using System.Diagnostics;
using System.Globalization;
using Skirmish.Game.Frontend;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Scenes;
using Skirmish.Platform;
using Skirmish.Platform.Desktop;
using Skirmish.Platform.Network;
using Skirmish.RoomServer;

namespace Skirmish.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        Log.EchoToConsole = true;
        if (!AppOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        // Multiplayer needs no set-up: with no server named for a region, the game runs the room service itself on
        // 127.0.0.1 (or joins the one another game window on this machine already runs).
        RoomNetwork.EmbeddedServerFactory = port => RoomService.TryStart(port);

        return options.Headless ? RunHeadless(options) : RunWindow(options);
    }

    private static int RunWindow(AppOptions options)
    {
        var window = new DesktopHostOptions();
        using var host = new DesktopHost(window with
        {
            Width = options.WindowSize?.Width ?? window.Width,
            Height = options.WindowSize?.Height ?? window.Height,
            MaxFrames = options.Frames,
            ScreenshotPath = options.Screenshot,
            FrameRateLimit = options.FrameRateLimit,
            Audio = options.Audio,
            ShowFps = options.ShowFps,
        });
        if (!Prepare(options, out var scene))
        {
            return 2;
        }

        host.WindowOpened += h => h.AddDrawLayer(new UiDrawLayer());
        var code = host.Run(scene);
        var run = host.LastRun;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Ran {run.Frames} frames of '{run.SteadyScene}' in {run.Seconds:0.00} s ({run.FramesPerSecond:0.0} frames per second)."));
        if (run.SteadyFrames > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Steady frame rate of '{run.SteadyScene}': {run.SteadyFramesPerSecond:0.0} frames per second over its last {run.SteadyFrames} frames ({run.SteadySeconds:0.00} s), {run.SteadyCpuMillisecondsPerFrame:0.0} ms of processor time and {run.SteadyBytesPerFrame / 1024.0:0.0} KiB allocated a frame."));
        }
        if (options.Screenshot is not null && run.Screenshot is null)
        {
            return 1;
        }

        return code;
    }

    private static int RunHeadless(AppOptions options)
    {
        var dataDir = options.DataDirectory ?? Application.DataDirectory;
        using var host = new HeadlessHost(rethrowExceptions: false, dataDirectory: dataDir);
        if (!Prepare(options, out var scene))
        {
            return 2;
        }

        host.LoadScene(scene);
        var clock = Stopwatch.StartNew();
        if (options.Frames > 0 && tk_Lobby.PendingQuickStart is null)
        {
            host.Step(options.Frames);
        }
        else
        {
            // No frame limit, or a match over the network (whose service keeps the wall clock): run in real time
            // until the game quits or the frames are done.
            var frames = 0;
            while (!host.Engine.QuitRequested && (options.Frames == 0 || frames < options.Frames))
            {
                var start = clock.Elapsed;
                host.Step(1);
                frames++;
                var left = TimeSpan.FromSeconds(host.FrameTime) - (clock.Elapsed - start);
                if (left > TimeSpan.Zero)
                {
                    Thread.Sleep(left);
                }
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Ran {host.Engine.FrameCount} frames of '{SceneManager.ActiveSceneName}' headless in {clock.Elapsed.TotalSeconds:0.00} s."));
        if (RoomNetwork.CurrentRoom is { } room)
        {
            Console.WriteLine($"In room '{room.Name}' with {room.PlayerCount} players.");
        }

        return 0;
    }

    /// <summary>Registers the game and checks the start scene; the data folder is set after the host reset it.</summary>
    private static bool Prepare(AppOptions options, out string scene)
    {
        if (options.DataDirectory is not null)
        {
            Application.DataDirectory = Path.GetFullPath(options.DataDirectory);
        }

        // Tests run on a fixed seed; a player's session should not replay the last one.
        GameRandom.SeedFromEntropy();
        GameScenes.Install();
        if (options.Server is not null)
        {
            RoomNetwork.Settings.DefaultAddress = options.Server;
        }

        if (options.Nick is not null)
        {
            // The lobby takes a nick name that is already set as the player's and goes straight to its menu.
            RoomNetwork.NickName = options.Nick;
        }

        scene = options.Scene ?? GameScenes.FirstScene;
        if (options.HostMap is not null || options.JoinRoom is not null)
        {
            // Straight into the lobby, which hosts or joins as soon as it is connected.
            tk_Lobby.PendingQuickStart = new QuickStart(options.HostMap, options.Mode ?? nameof(GameMode.TDM), options.Bots, options.JoinRoom) { RoomName = options.RoomName };
            scene = options.Scene ?? FrontendScenes.MainMenu;
        }

        if (!SceneManager.IsRegistered(scene))
        {
            Console.Error.WriteLine($"There is no scene named '{scene}'.");
            Console.Error.WriteLine($"Scenes to play: {string.Join(", ", GameScenes.PlayerScenes.Where(SceneManager.IsRegistered))}.");
            Console.Error.WriteLine($"Demo and test scenes: {string.Join(", ", GameScenes.DemoScenes)}.");
            return false;
        }

        return true;
    }
}

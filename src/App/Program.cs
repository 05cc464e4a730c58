using Skirmish.Game.Scenes;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.RoomServer;

namespace Skirmish.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        Log.EchoToConsole = true;
        var frames = 600;
        string? server = null;
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out var n))
            {
                frames = n;
            }
            else if (args[i] == "--server")
            {
                server = args[i + 1];
            }
        }

        // Multiplayer needs no set-up: with no server named, the game runs the room service itself on 127.0.0.1
        // (or joins the one another game window on this machine already runs).
        RoomNetwork.EmbeddedServerFactory = port => RoomService.TryStart(port);

        Console.WriteLine("Skirmish: no window host yet, running the engine headless.");
        using var host = new HeadlessHost(rethrowExceptions: false);
        RoomNetwork.Settings.DefaultAddress = server;
        GameScenes.Install();
        host.LoadScene(GameScenes.FirstScene);
        host.Step(frames);
        Console.WriteLine($"Ran {host.Engine.FrameCount} frames of '{SceneManager.ActiveSceneName}'.");
        return 0;
    }
}

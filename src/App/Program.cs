using Skirmish.Game.Scenes;
using Skirmish.Platform;

namespace Skirmish.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        Log.EchoToConsole = true;
        var frames = 600;
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out var n))
            {
                frames = n;
            }
        }

        Console.WriteLine("Skirmish: no window host yet, running the engine headless.");
        using var host = new HeadlessHost(rethrowExceptions: false);
        GameScenes.Install();
        host.LoadScene(GameScenes.FirstScene);
        host.Step(frames);
        Console.WriteLine($"Ran {host.Engine.FrameCount} frames of '{SceneManager.ActiveSceneName}'.");
        return 0;
    }
}

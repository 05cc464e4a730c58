using System.Diagnostics;
using System.Globalization;
using Skirmish.Bench.Career;
using Skirmish.Game.Multiplayer.Bots;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Scenes;
using Skirmish.MatchHost;
using Skirmish.Platform.Network;
using Skirmish.Protocol;
using Skirmish.Protocol.Transport;

namespace Skirmish.Bench.Multiplayer;

/// <summary>
/// <c>bot-match [--bots N] [--seconds S] [--warmup W] [--warmup-wall X] [--map NAME] [--seed K]</c>: one player alone in a team room with "withbots"
/// on, so N bots (10 by default) fight on the map on his peer, headless on the match host. Prints simulated seconds
/// per wall second of the whole match step (the room service's included) after W simulated seconds of warm-up (20),
/// and the kills per team.
/// </summary>
internal static class BotMatchCommand
{
    public const string Verb = "bot-match";

    public static int Run(string[] args)
    {
        var bots = Int(args, "--bots", 10);
        var seconds = Int(args, "--seconds", 120);
        var seed = Int(args, "--seed", 5);
        var map = Text(args, "--map", "TownSquare");
        using var match = new MatchHost.MatchHost(new MatchHostOptions { Conditions = new LinkConditions(Latency: 0.05, Jitter: 0.1, Loss: 0.0), Seed = seed, RethrowExceptions = false });
        var peer = match.AddPeer("P1");
        peer.Run(GameScenes.Install);
        peer.Connect();
        if (!match.StepUntil(() => peer.Client.IsConnectedAndReady))
        {
            Console.Error.WriteLine("The peer did not connect.");
            return 1;
        }

        var room = new PropertyTable
        {
            [PropertiesKeys.GameMode] = "TDM",
            [PropertiesKeys.TimeRoom] = 3600,
            [PropertiesKeys.RoomMaxKills] = 5000,
            [PropertiesKeys.LevelName] = map,
            [PropertiesKeys.WithBots] = true,
        };
        peer.Client.CreateRoom("Bench", new RoomOptions { MaxPlayers = (byte)(bots + 1), CustomRoomProperties = room });
        if (!match.StepUntil(() => peer.Client.InRoom, 10))
        {
            Console.Error.WriteLine("The room was not made.");
            return 1;
        }

        peer.Run(() => peer.Host.LoadScene(map));
        if (!match.StepUntil(() => peer.Run(() => tk_AIMananger.Instance is { } m && m.Agents.Count == bots), 20))
        {
            Console.Error.WriteLine("The bots did not all spawn.");
            return 1;
        }

        // The first seconds compile the code to its final form; they are played but not measured. The runtime
        // recompiles hot code on a clock of its own, so the warm-up also lasts a few wall seconds.
        var warmup = Int(args, "--warmup", 20);
        var warmupWall = Int(args, "--warmup-wall", 3);
        var warming = Stopwatch.StartNew();
        match.Step((int)Math.Ceiling(warmup / match.Options.FrameTime));
        while (warming.Elapsed.TotalSeconds < warmupWall)
        {
            match.Step(30);
        }
        var frames = (int)Math.Ceiling(seconds / match.Options.FrameTime);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var cpuBefore = ThreadCpu.Seconds();
        var clock = Stopwatch.StartNew();
        match.Step(frames);
        clock.Stop();
        var wall = clock.Elapsed.TotalSeconds;
        // On a busy machine the wall clock also counts the waits for a core; the thread's processor time does not.
        var cpu = ThreadCpu.Seconds() - cpuBefore;
        var kb = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 1024d / seconds;
        var stats = peer.Run(() => tk_AIMananger.Instance!.Statistics.Bots.Select(b => (b.Team, b.Kills, b.Deaths)).ToArray());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{bots} bots on {map}: {seconds} simulated s in {wall:F2} wall s = {seconds / wall:F1} simulated s per wall s ({seconds / cpu:F1} per s of the main thread's processor time), {kb:F0} KB allocated per simulated s"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"kills Delta {stats.Where(s => s.Team == Team.Delta).Sum(s => s.Kills)}, Recon {stats.Where(s => s.Team == Team.Recon).Sum(s => s.Kills)}; deaths {stats.Sum(s => s.Deaths)}"));
        return 0;
    }

    private static int Int(string[] args, string name, int fallback) => SoldierSyncCommand.Int(args, name, fallback);

    private static string Text(string[] args, string name, string fallback) => SoldierSyncCommand.Text(args, name, fallback);
}

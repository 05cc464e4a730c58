/*
 * Measures how closely remote copies of moving soldiers follow their owners, and what the traffic
 * costs each client. Run brings up the peers, gathers them in one room and spawns a soldier on
 * each, then advances the match frame by frame. After each frame it records where every owner
 * stands, then compares the copies seen by the other peers with that record through OwnerAt.
 * Traffic counters are read only once the room has settled, so joining and map loading stay out of
 * the rates. Steer supplies the movement, and the small helpers parse options and pick
 * percentiles.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Scenes;
using Skirmish.MatchHost;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Network;
using Skirmish.Protocol;
using Skirmish.Protocol.Transport;

namespace Skirmish.Bench.Multiplayer;

/// <summary>
/// <c>soldier-sync [--peers N] [--seconds S] [--latency MS] [--loss P] [--seed K]</c>: N players (10 by default),
/// each its own engine with the map loaded, in one room on the match host over the in-memory network; every
/// soldier walks, turns, jumps and crouches at random. Prints what each client receives per second (payload, and
/// with a UDP/IP and transport header of 32 bytes per datagram) and the error of every remote copy against where
/// its owner was one interpolation delay earlier: median, p99 and worst.
/// </summary>
internal static class SoldierSyncCommand
{
    public const string Verb = "soldier-sync";
    internal const int HeaderBytes = 32;

    /// <summary>A soldier who has walked off the map and fallen this far is out of play (a death zone's business), not measured.</summary>
    private const float OutOfPlay = -10f;

    /// <summary>
    /// Returns 0 once the figures are printed, or 1 when a peer fails to connect or to enter the
    /// room.
    /// </summary>
    public static int Run(string[] args)
    {
        var peers = Int(args, "--peers", 10);
        var seconds = Int(args, "--seconds", 30);
        // Given in milliseconds and kept in seconds: 100 becomes 0.1.
        var latency = Int(args, "--latency", 100) / 1000.0;
        var loss = double.Parse(Text(args, "--loss", "0.03"), CultureInfo.InvariantCulture);
        var seed = Int(args, "--seed", 7);
        var options = new MatchHostOptions
        {
            Conditions = new LinkConditions(Latency: latency, Jitter: 0.1, Loss: loss),
            Seed = seed,
            RethrowExceptions = false,
        };
        using var match = new MatchHost.MatchHost(options);
        for (var i = 0; i < peers; i++)
        {
            var p = match.AddPeer("P" + (i + 1));
            p.Run(GameScenes.Install);
            // Registered before connecting, so the handler is already in place when the join is
            // reported.
            p.Client.AddCallbackTarget(new HoldOnJoin(p.Client));
            p.Connect();
        }

        if (!match.StepUntil(() => match.Peers.All(p => p.Client.IsConnectedAndReady)))
        {
            Console.Error.WriteLine("Not every peer connected.");
            return 1;
        }

        var room = new PropertyTable { [PropertiesKeys.GameMode] = "TDM", [PropertiesKeys.TimeRoom] = 3600, [PropertiesKeys.RoomMaxKills] = 500, [PropertiesKeys.LevelName] = "TownSquare" };
        var first = match.Peers[0];
        first.Client.CreateRoom("Bench", new RoomOptions { MaxPlayers = (byte)peers, CustomRoomProperties = room, MasterOnlyKeys = [PropertiesKeys.Team1Score, PropertiesKeys.Team2Score] });
        foreach (var p in match.Peers)
        {
            // The first peer creates the room and the others join it. A refused join is tried once
            // more after a pause; the second result is not read, because the InRoom wait below
            // decides.
            if (p != first && !p.Client.JoinRoom("Bench"))
            {
                // The condition is never true, so this steps the match until the limit runs out.
                match.StepUntil(() => false, 0.5);
                p.Client.JoinRoom("Bench");
            }

            if (!match.StepUntil(() => p.Client.InRoom, 10))
            {
                Console.Error.WriteLine($"{p} did not get into the room.");
                return 1;
            }

            p.Run(() => p.Host.LoadScene("TownSquare"));
            match.Step(2);
        }

        var soldiers = new tk_PlayerDamageManager[peers];
        for (var i = 0; i < peers; i++)
        {
            var p = match.Peers[i];
            // Instance is static while every peer has its own engine, so the lookup has to run
            // inside this peer's Run.
            p.Run(() =>
            {
                var manager = tk_GameManager.Instance!;
                // Every peer's map seeds its spawn picks alike; players of one team would all land on one spot.
                manager.Random = new Random(100 + i);
                // Even indices go to one team and odd ones to the other, so ten peers make two
                // teams of five.
                manager.SpawnPlayer(i % 2 == 0 ? Team.Delta : Team.Recon);
                var pdm = manager.OurPlayer!.GetComponent<tk_PlayerDamageManager>()!;
                // Nobody gets hurt here: the soldiers only move.
                pdm.DamageEnabled = false;
                soldiers[i] = pdm;
            });
        }

        // Lets the spawns settle before the baselines below are taken.
        match.StepSeconds(3);
        var random = new Random(seed);
        var histories = soldiers.Select(_ => new List<(double T, Vector3 P)>()).ToArray();
        var copies = new Dictionary<(int Viewer, int Owner), tk_PlayerDamageManager>();
        var errors = new List<float>();
        var outOfPlay = 0;
        var bytesAtStart = match.Peers.Select(p => p.BytesReceived).ToArray();
        var datagramsAtStart = match.Peers.Select(Datagrams).ToArray();
        // Rounded up, so a duration that is no whole number of frames runs slightly long, never
        // short.
        var frames = (int)Math.Ceiling(seconds / options.FrameTime);
        var watch = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++)
        {
            // New headings come every 45 frames, starting with frame 0. All peers draw from one
            // generator in a fixed order, so a seed repeats the same inputs.
            if (f % 45 == 0)
            {
                foreach (var p in match.Peers)
                {
                    Steer(p.Input, random);
                }
            }

            match.Step();
            // All owners are recorded before any copy is compared, each stamped with its own
            // client's clock. The comparison relies on those clocks agreeing with the viewer's.
            for (var o = 0; o < peers; o++)
            {
                histories[o].Add((match.Peers[o].Client.Time, soldiers[o].Transform.Position));
            }

            for (var v = 0; v < peers; v++)
            {
                for (var o = 0; o < peers; o++)
                {
                    if (v == o)
                    {
                        continue;
                    }

                    // Copies are cached per viewer and owner, since the search scans the viewer's
                    // whole scene; one that has become null is looked up again.
                    if (!copies.TryGetValue((v, o), out var copy) || copy == null)
                    {
                        var actor = match.Peers[o].Client.LocalPlayer!.ActorNumber;
                        copy = match.Peers[v].Run(() => GameObject.FindObjectsOfType<tk_PlayerDamageManager>().FirstOrDefault(d => d.NetView != null && d.NetView.OwnerActorNumber == actor));
                        if (copy == null)
                        {
                            // The viewer has no copy of this soldier yet, so the pair gives no
                            // sample this frame.
                            continue;
                        }

                        copies[(v, o)] = copy;
                    }

                    var sync = copy.GetComponent<tk_PlayerSync>()!;
                    // The moment the viewer is meant to be showing: with its clock at 12.0 and a
                    // delay of 0.2, the copy is held against the owner at 11.8.
                    var t = match.Peers[v].Client.Time - sync.Buffer.Delay;
                    // Frames up to 120 are warm-up. The history must also begin before t, because
                    // OwnerAt needs a sample on the earlier side. The count is per viewer, so one
                    // fallen soldier among ten can add nine per frame.
                    if (f > 120 && histories[o][0].T < t && soldiers[o].Transform.Position.Y < OutOfPlay)
                    {
                        outOfPlay++;
                    }
                    else if (f > 120 && histories[o][0].T < t)
                    {
                        errors.Add(Vector3.Distance(copy.Transform.Position, OwnerAt(histories[o], t)));
                    }
                }
            }
        }

        watch.Stop();
        Console.WriteLine("heights of the soldiers at the end: " + string.Join(" ", soldiers.Select(d => d == null ? "gone" : d.Transform.Position.Y.ToString("F1", CultureInfo.InvariantCulture))));
        var perClient = match.Peers.Select((p, i) => (p.BytesReceived - bytesAtStart[i]) / (double)seconds).ToArray();
        // Adds the header cost to the payload: 3000 bytes in 50 datagrams count as 3000 + 50 * 32
        // = 4600.
        var withHeaders = match.Peers.Select((p, i) => ((p.BytesReceived - bytesAtStart[i]) + ((Datagrams(p) - datagramsAtStart[i]) * HeaderBytes)) / (double)seconds).ToArray();
        // Pct and the worst value, read as the last element, both need ascending order.
        errors.Sort();
        // Average throws on an empty sequence, so 0 stands in when no copy was found.
        var delay = copies.Values.Where(c => c != null).Select(c => c.GetComponent<tk_PlayerSync>()!.Buffer.Delay).DefaultIfEmpty(0).Average();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{peers} soldiers moving in one room, in memory, {latency * 1000:F0} ms latency, 10 % jitter, {loss * 100:F0} % loss, {seconds} simulated s ({watch.Elapsed.TotalSeconds:F1} s wall)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"received per client: payload mean {perClient.Average() / 1024:F2} KB/s, max {perClient.Max() / 1024:F2} KB/s; with {HeaderBytes}-byte datagram headers mean {withHeaders.Average() / 1024:F2} KB/s, max {withHeaders.Max() / 1024:F2} KB/s"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"remote copy vs owner one interpolation delay ({delay * 1000:F0} ms) earlier, {errors.Count} samples ({outOfPlay} left out, owner fallen off the map): median {Pct(errors, 0.5):F3} m, p99 {Pct(errors, 0.99):F3} m, worst {errors.LastOrDefault():F3} m"));
        return 0;
    }

    private static long Datagrams(MatchPeer p) => p.DatagramsReceived;

    /// <summary>A new random heading for a soldier: walk, run, strafe, back off or stand; now and then a jump or a crouch.</summary>
    internal static void Steer(ScriptedInput input, Random random)
    {
        // Held keys stay down until released, so the last heading is cleared first. Jump and
        // crouch are taps and need no release.
        foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D, Key.LeftShift })
        {
            input.Release(k);
        }

        // Two of the six draws walk forward; a 5 matches no case and leaves the soldier standing.
        switch (random.Next(6))
        {
            case 0:
            case 1:
                input.Press(Key.W);
                break;
            case 2:
                input.Press(Key.W).Press(Key.LeftShift);
                break;
            case 3:
                input.Press(random.Next(2) == 0 ? Key.A : Key.D);
                break;
            case 4:
                input.Press(Key.S);
                break;
        }

        // Jumps one time in three. Crouch is drawn only when there is no jump, so it comes up 2/3
        // * 1/6, or one time in nine.
        if (random.Next(3) == 0)
        {
            input.Tap(Key.Space);
        }
        else if (random.Next(6) == 0)
        {
            input.Tap(Key.C);
        }

        // Turns by -40 to 40 sideways and never up or down.
        input.MoveMouseBy(new Vector2((float)((random.NextDouble() * 2) - 1) * 40f, 0f));
    }

    /// <summary>
    /// Finds the owner's position at t by binary search and interpolation. The history must be
    /// non-empty, in time order and start before t. With samples at 1.0, 1.1 and 1.2 and t = 1.15,
    /// the search narrows to the last two and returns the point halfway between them.
    /// </summary>
    private static Vector3 OwnerAt(List<(double T, Vector3 P)> history, double t)
    {
        var lo = 0;
        var hi = history.Count - 1;
        // At or past the newest sample the last position is returned, with no extrapolation.
        if (t >= history[hi].T)
        {
            return history[hi].P;
        }

        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (history[mid].T < t)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var (t0, a) = history[lo];
        var (t1, b) = history[hi];
        // The floor on the divisor avoids dividing by zero when two samples share a time.
        return Vector3.Lerp(a, b, (float)((t - t0) / Math.Max(t1 - t0, 1e-9)));
    }

    /// <summary>
    /// Takes the element at the truncated index: five samples at 0.5 give index 2, the middle one.
    /// The cap keeps q = 1 inside the list, and an empty list yields 0.
    /// </summary>
    private static float Pct(List<float> sorted, double q) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * q))];

    /// <summary>
    /// Falls back when the option is absent, is the last argument, or is followed by something that
    /// is not an integer.
    /// </summary>
    internal static int Int(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    internal static string Text(string[] args, string name, string fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    /// <summary>Holds a client's calls from joining until its map is loaded, as the lobby does.</summary>
    internal sealed class HoldOnJoin(RoomClient client) : INetworkCallbacks
    {
        public void OnJoinedRoom() => client.IsMessageQueueRunning = false;
    }
}

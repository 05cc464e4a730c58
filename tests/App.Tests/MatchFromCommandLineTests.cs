/*
 * Runs the built game as separate dotnet processes against a room service hosted inside the test,
 * and judges them by their exit codes and printed lines. Start launches a process and files a
 * queue of its output in s_lines; ReadUntil drains that queue, so it only accepts a process that
 * came from Start. The match test depends on order: the host is read up to its room message, then
 * the joiner starts, and both are drained to their end before ExitCode is read. The other tests
 * need a single process and leave launching and collecting to AppProcess.Run.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Skirmish.RoomServer;

namespace Skirmish.App.Tests;

/// <summary>Two game processes, one hosting from the command line and one joining by the room's name, on a real service.</summary>
public sealed class MatchFromCommandLineTests
{
    [Fact]
    public void HostAndJoinerReachTheSameMapHeadless()
    {
        var port = FreeUdpPort();
        using var service = RoomService.TryStart(port);
        Assert.NotNull(service);
        var root = Path.Combine(Path.GetTempPath(), "skirmish-cli-match-" + Guid.NewGuid().ToString("N"));
        var server = "127.0.0.1:" + port;
        try
        {
            // The host gets 900 frames against the joiner's 300, because the joiner starts only
            // after the host is in its room and must still find it there. Each process has its own
            // data directory under root.
            using var host = Start(["--headless", "--frames", "900", "--server", server, "--nick", "Hosta", "--data-dir", Path.Combine(root, "a"),
                "--host", "ContainerPort", "--mode", "TDM", "--room", "Duel"]);
            // The joiner starts once the room exists (the host says so on its way into the map).
            var hostLines = new List<string>();
            var inRoom = ReadUntil(host, hostLines, "We have joined a room.");
            Assert.True(inRoom, "The host never got into its room:\n" + string.Join('\n', hostLines));
            using var joiner = Start(["--headless", "--frames", "300", "--server", server, "--nick", "Joiner", "--data-dir", Path.Combine(root, "b"), "--join", "Duel"]);
            var joinerLines = new List<string>();
            // The joiner is drained first. The host's lines keep collecting in its own queue
            // meanwhile, and hostLines goes on from where the first read stopped.
            ReadUntil(joiner, joinerLines, null);
            ReadUntil(host, hostLines, null);
            var joined = string.Join('\n', joinerLines);
            var hosted = string.Join('\n', hostLines);
            Assert.Equal(0, joiner.ExitCode);
            Assert.Equal(0, host.ExitCode);
            Assert.Contains("Hosting TDM on ContainerPort with 0 bots from the command line.", hosted, StringComparison.Ordinal);
            Assert.Contains("of 'ContainerPort' headless", hosted, StringComparison.Ordinal);
            Assert.Contains("of 'ContainerPort' headless", joined, StringComparison.Ordinal);
            Assert.Contains("In room 'Duel' with 2 players.", joined, StringComparison.Ordinal);
        }
        finally
        {
            // The test itself does not create root, so a failure before either game has written
            // anything leaves nothing to delete.
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }

    [Fact]
    public void AWindowRunThatHostsSaysItEndedInTheMap()
    {
        var port = FreeUdpPort();
        using var service = RoomService.TryStart(port);
        Assert.NotNull(service);
        var dir = Directory.CreateTempSubdirectory("skirmish-cli-window-").FullName;
        try
        {
            var (code, output) = AppProcess.Run(["--frames", "900", "--no-audio", "--server", "127.0.0.1:" + port, "--nick", "Hosta", "--data-dir", dir,
                "--host", "ContainerPort", "--mode", "TDM"], underXvfb: true);
            Assert.True(code == 0, $"The game exited with {code}:\n{output}");
            // The run starts in the main menu and goes through the lobby; its summary names where it ended.
            Assert.Contains("Ran 900 frames of 'ContainerPort' in", output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AnUnknownMapListsTheMapsAndFails()
    {
        // The run should end at the argument check, so it gets no frame count, server or data
        // directory.
        var (code, output) = AppProcess.Run(["--headless", "--host", "Moon"], underXvfb: false);
        Assert.NotEqual(0, code);
        Assert.Contains("--host needs a map: TownSquare, ContainerPort, HillFort, Factory.", output, StringComparison.Ordinal);
    }

    private static Process Start(string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(AppProcess.AppDll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        var process = new Process { StartInfo = psi };
        var lines = new BlockingCollection<string?>();
        // Filed before the process starts, so ReadUntil can find the queue as soon as Start
        // returns.
        s_lines[process] = lines;
        // One count for each redirected stream. Their handlers can run on different threads, so
        // the countdown is interlocked and exactly one of them completes the queue.
        var open = 2;
        void Take(DataReceivedEventArgs e)
        {
            // Each stream ends with a null line; the output is over once both have.
            if (e.Data is not null)
            {
                lines.Add(e.Data);
            }
            else if (Interlocked.Decrement(ref open) == 0)
            {
                // Once the queue is complete and empty, TryTake returns false at once, which lets
                // ReadUntil stop without waiting out its deadline.
                lines.CompleteAdding();
            }
        }

        process.OutputDataReceived += (_, e) => Take(e);
        process.ErrorDataReceived += (_, e) => Take(e);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static readonly ConcurrentDictionary<Process, BlockingCollection<string?>> s_lines = new();

    /// <summary>Reads the process's output (both streams) until a line holds <paramref name="wanted"/>, or to its end when null.</summary>
    private static bool ReadUntil(Process process, List<string> lines, string? wanted)
    {
        var source = s_lines[process];
        // The limit covers the whole call, not each line: with a limit of 60 s and 50 s already
        // gone, the next TryTake waits about 10 s at most.
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < AppProcess.Timeout && source.TryTake(out var line, AppProcess.Timeout - deadline.Elapsed))
        {
            lines.Add(line!);
            if (wanted is not null && line!.Contains(wanted, StringComparison.Ordinal))
            {
                return true;
            }
        }

        // Reached when the output has ended or the deadline has passed, with the wanted line
        // unseen. The process then gets one more timeout to exit before it is killed and the test
        // fails with what was read.
        if (!process.WaitForExit(AppProcess.Timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The game did not finish in time:\n" + string.Join('\n', lines));
        }

        process.WaitForExit();
        // With a wanted line, getting here means it never came, so the answer is false; reading to
        // the end succeeds by getting here.
        return wanted is null;
    }

    /// <summary>
    /// Binding to port 0 makes the system choose a free port. The socket closes on return, which
    /// leaves the port open for the service to bind.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }
}

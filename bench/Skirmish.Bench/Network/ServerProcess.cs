using System.Diagnostics;

namespace Skirmish.Bench.Network;

/// <summary>A server run as a child process of this bench (so its CPU can be measured alone), stopped on dispose.</summary>
internal sealed class ServerProcess : IDisposable
{
    private ServerProcess(Process process, int port)
    {
        Process = process;
        Port = port;
    }

    public Process Process { get; }

    public int Port { get; }

    public string? LastLine { get; private set; }

    /// <summary>Starts this bench executable again with <paramref name="command"/> and waits for it to listen.</summary>
    public static ServerProcess Start(string command, int port, params string[] extra)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false };
        var self = Environment.ProcessPath!;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            psi.FileName = self;
            psi.ArgumentList.Add(typeof(ServerProcess).Assembly.Location);
        }
        else
        {
            psi.FileName = self;
        }

        psi.ArgumentList.Add(command);
        psi.ArgumentList.Add("--port");
        psi.ArgumentList.Add(port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var e in extra)
        {
            psi.ArgumentList.Add(e);
        }

        var process = Process.Start(psi)!;
        var line = process.StandardOutput.ReadLine();
        if (line is null || !line.StartsWith("listening", StringComparison.Ordinal))
        {
            process.Kill();
            throw new InvalidOperationException($"The {command} server did not start: {line}");
        }

        var server = new ServerProcess(process, port);

        // Keep draining its output so it never blocks on a full pipe; the last line is its latest report.
        _ = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } l)
            {
                server.LastLine = l;
            }
        });
        return server;
    }

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Process.Kill();
            Process.WaitForExit(5000);
        }

        Process.Dispose();
    }
}

/*
 * Starts the built game with the dotnet command, waits for it to end and returns its exit code
 * with everything it printed. Run takes the game's path from AppDll and, when a window is needed,
 * finds xvfb-run through FindOnPath and puts it in front of the command. Missing files, a missing
 * xvfb-run or a timeout fail the calling test through an assertion.
 */
using System.Diagnostics;

namespace Skirmish.App.Tests;

/// <summary>Runs the built game as its own process, optionally inside a virtual X display.</summary>
internal static class AppProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);

    /// <summary>The game's assembly beside the tests (the project reference copies it with its runtime config).</summary>
    public static string AppDll
    {
        // The runtime config is checked too, because dotnet reads from it which framework to load.
        get
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Skirmish.App.dll");
            Assert.True(File.Exists(dll), $"The game was not built next to the tests: {dll} is missing.");
            Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "Skirmish.App.runtimeconfig.json")), "Skirmish.App.runtimeconfig.json is missing next to the tests.");
            return dll;
        }
    }

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, program);
            // An empty PATH entry is skipped, since combining it would leave the bare program name
            // and search the current directory.
            if (!string.IsNullOrEmpty(dir) && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    public static (int ExitCode, string Output) Run(IEnumerable<string> args, bool underXvfb, IEnumerable<string>? unsetEnvironment = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var name in unsetEnvironment ?? [])
        {
            // The child starts with a copy of this process's environment, so the removal does not
            // touch the tests' own variables.
            psi.Environment.Remove(name);
        }

        if (underXvfb)
        {
            var xvfb = FindOnPath("xvfb-run");
            Assert.True(xvfb is not null, "xvfb-run is not installed, so the window cannot be tested. Install the packages xvfb and xauth (and Mesa: libgl1-mesa-dri, libglx-mesa0), as .ci/run does.");
            psi.FileName = xvfb!;
            // The -a flag picks a free display number, and -s passes the next argument to the X
            // server. What follows is the command to run.
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x720x24");
            psi.ArgumentList.Add("dotnet");
        }
        else
        {
            psi.FileName = "dotnet";
        }

        psi.ArgumentList.Add(AppDll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var process = Process.Start(psi)!;
        // Both streams are read while the game runs; otherwise a full pipe would block it and the
        // wait would time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            // Under xvfb-run the game is a child of the started process, so the whole tree has to
            // go.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not finish within {Timeout.TotalSeconds} s.");
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}

namespace Skirmish.Platform;

/// <summary>
/// Class-level state that outlives scenes (clocks, singletons, the game's own statics) registers a reset here.
/// A new host calls <see cref="ResetAll"/>, so every run, and every test, starts clean.
/// </summary>
public static class ProcessState
{
    private static readonly List<Action> s_resets = new();
    private static readonly object s_gate = new();

    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (s_gate)
        {
            if (!s_resets.Contains(reset))
            {
                s_resets.Add(reset);
            }
        }
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (s_gate)
        {
            resets = s_resets.ToArray();
        }

        foreach (var reset in resets)
        {
            reset();
        }
    }
}

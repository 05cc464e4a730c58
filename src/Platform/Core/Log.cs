/*
 * Records log messages per engine and passes each one on to the console and to subscribers. The
 * level methods all go through Write, which stores the entry under a lock on the engine's list,
 * then echoes it and raises Written. The queries take the same lock, so they can run while another
 * thread logs.
 */
using System.Text.RegularExpressions;

namespace Skirmish.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine log at three levels. Each engine keeps its own entries (the most recent 4096) so tests can assert
/// messages per peer; the console echo, one for the process, strips rich-text tags.
/// </summary>
public static partial class Log
{
    private const int Capacity = 4096;
    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    /// <summary>Echo to standard error (off by default in tests, on in the app).</summary>
    public static bool EchoToConsole { get; set; }

    /// <summary>
    /// Subscribes on the engine current at the time, so a handler must be removed with that same
    /// engine current.
    /// </summary>
    public static event Action<LogEntry>? Written
    {
        add => s_state.Value.Written += value;
        remove => s_state.Value.Written -= value;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message ?? string.Empty);
        var state = s_state.Value;
        var entries = state.Entries;
        lock (entries)
        {
            if (entries.Count >= Capacity)
            {
                // Drops the oldest quarter at once, so the list is not shifted on every write: at
                // 4096 entries 1024 go, and the new one makes 3073.
                entries.RemoveRange(0, Capacity / 4);
            }

            entries.Add(entry);
        }

        if (EchoToConsole)
        {
            Console.Error.WriteLine($"[{level}] {StripTags(entry.Message)}");
        }

        // Raised outside the lock, so a slow handler does not hold up other threads that log.
        state.Written?.Invoke(entry);
    }

    public static IReadOnlyList<LogEntry> Entries
    {
        get
        {
            var entries = s_state.Value.Entries;
            lock (entries)
            {
                // A copy, so the caller can walk it while logging goes on.
                return entries.ToArray();
            }
        }
    }

    /// <summary>
    /// Needs the exact text, tags and case included, and sees only entries not yet dropped or
    /// cleared.
    /// </summary>
    public static bool Contains(LogLevel level, string message)
    {
        var entries = s_state.Value.Entries;
        lock (entries)
        {
            return entries.Exists(e => e.Level == level && e.Message == message);
        }
    }

    public static int Count(LogLevel level)
    {
        var entries = s_state.Value.Entries;
        lock (entries)
        {
            return entries.FindAll(e => e.Level == level).Count;
        }
    }

    public static void Clear()
    {
        var entries = s_state.Value.Entries;
        lock (entries)
        {
            entries.Clear();
        }
    }

    public static string StripTags(string text) => TagPattern().Replace(text, string.Empty);

    /// <summary>
    /// Matches only the listed tags, opening or closing: "&lt;color=red&gt;Hi&lt;/color&gt;"
    /// becomes "Hi", while other text in angle brackets stays.
    /// </summary>
    [GeneratedRegex("</?(color|b|i|size|u)(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex TagPattern();

    private sealed class PerEngine
    {
        public readonly List<LogEntry> Entries = new();

        public Action<LogEntry>? Written;
    }
}

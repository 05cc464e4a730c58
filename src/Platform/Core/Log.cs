/*
 * Stores log messages in one static list guarded by a lock. Info, Warning and Error go through
 * Write, which stores the entry, optionally echoes it and then raises Written, while the query
 * members read the same list under the same lock.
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
/// The engine log at three levels. Every entry is kept (the most recent 4096) so tests can assert messages;
/// the console echo strips rich-text tags.
/// </summary>
public static partial class Log
{
    private const int Capacity = 4096;
    private static readonly List<LogEntry> s_entries = new();
    private static readonly object s_gate = new();

    /// <summary>
    /// Hooks Clear into ProcessState.ResetAll, so entries from one host do not satisfy a Contains
    /// check made under the next.
    /// </summary>
    static Log() => ProcessState.Register(Clear);

    /// <summary>Echo to standard error (off by default in tests, on in the app).</summary>
    public static bool EchoToConsole { get; set; }

    public static event Action<LogEntry>? Written;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message ?? string.Empty);
        lock (s_gate)
        {
            // At 4096 entries the oldest 1024 go in one block, leaving 3073 after the add, so a
            // full log does not shift the whole list on each write.
            if (s_entries.Count >= Capacity)
            {
                s_entries.RemoveRange(0, Capacity / 4);
            }

            s_entries.Add(entry);
        }

        if (EchoToConsole)
        {
            Console.Error.WriteLine($"[{level}] {StripTags(entry.Message)}");
        }

        // Raised outside the lock, on the calling thread, so a slow handler does not hold up other
        // threads that log.
        Written?.Invoke(entry);
    }

    public static IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (s_gate)
            {
                // A copy, so callers can enumerate it while new entries arrive.
                return s_entries.ToArray();
            }
        }
    }

    public static bool Contains(LogLevel level, string message)
    {
        lock (s_gate)
        {
            // The whole message must match exactly, case and rich-text tags included.
            return s_entries.Exists(e => e.Level == level && e.Message == message);
        }
    }

    public static int Count(LogLevel level)
    {
        lock (s_gate)
        {
            return s_entries.FindAll(e => e.Level == level).Count;
        }
    }

    public static void Clear()
    {
        lock (s_gate)
        {
            s_entries.Clear();
        }
    }

    /// <summary>
    /// Removes just the tags named in the pattern: "&lt;color=red&gt;Hi&lt;/color&gt; &lt;x&gt;"
    /// becomes "Hi &lt;x&gt;".
    /// </summary>
    public static string StripTags(string text) => TagPattern().Replace(text, string.Empty);

    [GeneratedRegex("</?(color|b|i|size|u)(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex TagPattern();
}

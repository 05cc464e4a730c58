using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Skirmish.Platform.Storage;

/// <summary>
/// The persistent key-value store: ints, floats and strings by key, kept in <c>prefs.db</c> (SQLite) in
/// <see cref="Application.DataDirectory"/>, opened on first use.
/// <list type="bullet">
/// <item>A key holds one type, the one it was last written with. Reading it as another type gives the default;
/// writing it with another type replaces the old value.</item>
/// <item>Reads come from a cache loaded when the file opens, so they never touch SQLite. Writes go straight to the
/// file (write-ahead log, synchronous=NORMAL): a crash of the game loses nothing. Writing the value a key already
/// holds does nothing.</item>
/// <item><see cref="Transaction"/> (or <see cref="BeginTransaction"/>) groups writes that belong together: all of them
/// land or none do, in the file and in the cache.</item>
/// <item>A file that opens and fails its integrity check (or holds a table that is not ours) is damaged: it is moved aside
/// with its side files as <c>prefs.db.damaged-&lt;UTC time&gt;</c> with a warning, and play goes on with a fresh store.
/// A file that cannot be opened (no permission, locked) is never touched: the store keeps values in memory for the
/// session and logs an error; a file that reads but refuses writes gives its values to the session the same way.
/// Each kind of problem leaves one notice for the player (<see cref="TakeNotice"/>).</item>
/// <item>Values it will not keep: non-finite floats (refused with a warning, the old value stays); a null string is
/// stored as the empty string; unpaired UTF-16 surrogates in strings become U+FFFD. Null keys and keys with unpaired
/// surrogates are refused with a warning; every other key is kept exactly as given.</item>
/// </list>
/// Call it from the main thread, like the rest of the engine; a transaction takes in every write made while it is open.
/// </summary>
public static class PrefsStore
{
    public const string FileName = "prefs.db";

    private static object s_gate => S.gate;

    private static Dictionary<string, PrefsEntry> s_cache => S.cache;

    private static PrefsFile? s_file
    {
        get => S.file;
        set => S.file = value;
    }

    private static bool s_opened
    {
        get => S.opened;
        set => S.opened = value;
    }

    private static string? s_path
    {
        get => S.path;
        set => S.path = value;
    }

    private static bool s_writeFailureLogged
    {
        get => S.writeFailureLogged;
        set => S.writeFailureLogged = value;
    }

    private static int s_generation
    {
        get => S.generation;
        set => S.generation = value;
    }

    private static int s_transactionDepth
    {
        get => S.transactionDepth;
        set => S.transactionDepth = value;
    }

    private static Dictionary<string, PrefsEntry>? s_snapshot
    {
        get => S.snapshot;
        set => S.snapshot = value;
    }

    private static string? s_transactionProblem
    {
        get => S.transactionProblem;
        set => S.transactionProblem = value;
    }

    private static bool s_transactionDamaged
    {
        get => S.transactionDamaged;
        set => S.transactionDamaged = value;
    }

    /// <summary>What the player is told when progress cannot be kept in the file.</summary>
    public const string NotSavedNotice = "Progress cannot be saved: the save file cannot be written. You can play on, but what changes now is lost when the game closes.";

    /// <summary>What the player is told when a damaged save file was set aside.</summary>
    public const string DamagedNotice = "The save file was damaged and has been set aside. The game starts again from the beginning.";

    /// <summary>What the player is told when the file went bad during play and what he had was saved to a new one.</summary>
    public const string RepairedNotice = "The save file was damaged. It has been set aside, and your progress was saved to a new one.";

    private static HashSet<string> s_noticesGiven => S.noticesGiven;

    private static string? s_notice
    {
        get => S.notice;
        set => S.notice = value;
    }

    /// <summary>
    /// The notice for the player about saving: the first call after a problem returns its text, later calls null.
    /// A run tells the player about each kind of problem at most once.
    /// </summary>
    public static string? TakeNotice()
    {
        lock (s_gate)
        {
            EnsureOpen();
            var notice = s_notice;
            s_notice = null;
            return notice;
        }
    }

    /// <summary>The file in use (opening the store if needed); null when values are only kept in memory.</summary>
    public static string? FilePath
    {
        get
        {
            lock (s_gate)
            {
                EnsureOpen();
                return s_file is null ? null : s_path;
            }
        }
    }

    /// <summary>False when no file could be opened and values last only for this session.</summary>
    public static bool IsPersistent
    {
        get
        {
            lock (s_gate)
            {
                EnsureOpen();
                return s_file is not null;
            }
        }
    }

    /// <summary>Closes the current file and opens (or creates) the store at <paramref name="filePath"/>.</summary>
    public static void Open(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        lock (s_gate)
        {
            CloseCore();
            OpenCore(filePath);
        }
    }

    /// <summary>Closes the file; the next use opens <c>prefs.db</c> in <see cref="Application.DataDirectory"/> again.</summary>
    public static void Close()
    {
        lock (s_gate)
        {
            CloseCore();
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (s_gate)
        {
            EnsureOpen();
            return key is not null && s_cache.TryGetValue(key, out var entry) && entry.Kind == PrefsValueKind.Int
                ? entry.IntValue
                : defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (s_gate)
        {
            EnsureOpen();
            return key is not null && s_cache.TryGetValue(key, out var entry) && entry.Kind == PrefsValueKind.Float
                ? entry.FloatValue
                : defaultValue;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (s_gate)
        {
            EnsureOpen();
            return key is not null && s_cache.TryGetValue(key, out var entry) && entry.Kind == PrefsValueKind.String
                ? entry.Text ?? string.Empty
                : defaultValue;
        }
    }

    public static void SetInt(string key, int value) => Write(key, PrefsEntry.OfInt(value));

    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"PrefsStore: refused to store {value.ToString(CultureInfo.InvariantCulture)} under '{key}'; the stored value is unchanged.");
            return;
        }

        Write(key, PrefsEntry.OfFloat(value));
    }

    public static void SetString(string key, string value) => Write(key, PrefsEntry.OfString(CleanText(value ?? string.Empty)));

    public static bool HasKey(string key)
    {
        lock (s_gate)
        {
            EnsureOpen();
            return key is not null && s_cache.ContainsKey(key);
        }
    }

    /// <summary>The type the key holds, or <see cref="PrefsValueKind.None"/> when it is not stored.</summary>
    public static PrefsValueKind KindOf(string key)
    {
        lock (s_gate)
        {
            EnsureOpen();
            return key is not null && s_cache.TryGetValue(key, out var entry) ? entry.Kind : PrefsValueKind.None;
        }
    }

    public static void DeleteKey(string key)
    {
        if (key is null)
        {
            return;
        }

        lock (s_gate)
        {
            EnsureOpen();
            var file = WritableFile;
            if (!s_cache.Remove(key) || file is null)
            {
                return;
            }

            try
            {
                file.Delete(key);
            }
            catch (SqliteException ex)
            {
                OnWriteFailure(ex);
            }
        }
    }

    public static void DeleteAll()
    {
        lock (s_gate)
        {
            EnsureOpen();
            s_cache.Clear();
            var file = WritableFile;
            if (file is null)
            {
                return;
            }

            try
            {
                file.DeleteAll();
            }
            catch (SqliteException ex)
            {
                OnWriteFailure(ex);
            }
        }
    }

    /// <summary>
    /// Runs <paramref name="body"/> as one group of writes. True when they all landed. If the body throws, nothing it
    /// wrote is kept and the exception goes on to the caller; if the file refuses the group, nothing is kept either
    /// and the answer is false. A transaction opened inside another joins it.
    /// </summary>
    public static bool Transaction(Action body)
    {
        ArgumentNullException.ThrowIfNull(body);
        using var transaction = BeginTransaction();
        body();
        return transaction.Commit();
    }

    /// <summary>Starts a group of writes; <see cref="PrefsTransaction.Commit"/> keeps them, disposing without it drops them.</summary>
    public static PrefsTransaction BeginTransaction()
    {
        lock (s_gate)
        {
            EnsureOpen();
            if (s_transactionDepth == 0)
            {
                s_snapshot = new Dictionary<string, PrefsEntry>(s_cache, StringComparer.Ordinal);
                s_transactionProblem = null;
                s_transactionDamaged = false;
                if (s_file is not null)
                {
                    try
                    {
                        s_file.Begin();
                    }
                    catch (SqliteException ex)
                    {
                        // The group is doomed from the start; its writes stay in the cache until it ends.
                        s_transactionProblem = ex.Message;
                        s_transactionDamaged = PrefsFile.IsDamage(ex);
                    }
                }
            }

            s_transactionDepth++;
            return new PrefsTransaction(s_generation, s_transactionDepth);
        }
    }

    internal static bool EndTransaction(PrefsTransaction transaction, bool commit)
    {
        lock (s_gate)
        {
            if (transaction.Generation != s_generation || s_transactionDepth == 0)
            {
                // The store was closed (and the group dropped) while this scope was open.
                return false;
            }

            if (transaction.Depth != s_transactionDepth)
            {
                Log.Error("PrefsStore: transactions ended out of order; the whole group is dropped.");
                s_transactionProblem ??= "transactions ended out of order";
            }

            if (s_transactionDepth > 1)
            {
                s_transactionDepth--;
                if (!commit)
                {
                    // An inner group that failed takes the outer one with it: a group is all or nothing.
                    s_transactionProblem ??= "an inner group was abandoned";
                }

                return commit && s_transactionProblem is null;
            }

            s_transactionDepth = 0;
            var keep = commit && s_transactionProblem is null;
            if (keep && s_file is not null)
            {
                try
                {
                    s_file.Commit();
                }
                catch (SqliteException ex)
                {
                    keep = false;
                    s_transactionProblem = ex.Message;
                    s_transactionDamaged |= PrefsFile.IsDamage(ex);
                }
            }

            if (!keep)
            {
                s_file?.Rollback();
                RestoreSnapshot();
                if (commit)
                {
                    Log.Error($"PrefsStore: a group of settings could not be saved ({s_transactionProblem}); none of them were kept.");
                }
            }

            s_snapshot = null;
            var damaged = s_transactionDamaged;
            s_transactionDamaged = false;
            s_transactionProblem = null;
            if (damaged)
            {
                RecoverFromDamage("the file reported damage during a group of writes");
            }

            return keep;
        }
    }

    private static void Write(string key, PrefsEntry entry)
    {
        if (!IsUsableKey(key))
        {
            return;
        }

        lock (s_gate)
        {
            EnsureOpen();
            if (s_cache.TryGetValue(key, out var old) && old.Equals(entry))
            {
                return;
            }

            s_cache[key] = entry;
            var file = WritableFile;
            if (file is null)
            {
                return;
            }

            try
            {
                file.Upsert(key, entry);
            }
            catch (SqliteException ex)
            {
                OnWriteFailure(ex);
            }
        }
    }

    /// <summary>The file to write to now: none when memory-only, or while a doomed group runs (it would autocommit).</summary>
    private static PrefsFile? WritableFile => s_transactionDepth > 0 && s_transactionProblem is not null ? null : s_file;

    private static void OnWriteFailure(SqliteException ex)
    {
        if (s_transactionDepth > 0 || (s_file is not null && s_file.InTransaction))
        {
            // The group is lost as a whole when it ends; the cache is put back then.
            s_transactionProblem ??= ex.Message;
            s_transactionDamaged |= PrefsFile.IsDamage(ex);
            return;
        }

        if (PrefsFile.IsDamage(ex))
        {
            RecoverFromDamage(ex.Message);
            return;
        }

        if (!s_writeFailureLogged)
        {
            // Once per file: a setting written every frame must not flood the log.
            s_writeFailureLogged = true;
            Log.Error($"PrefsStore: could not save to '{s_path}' ({ex.Message}); values are kept for this session only.");
            Notify(NotSavedNotice);
        }
    }

    private static void Notify(string notice)
    {
        if (s_noticesGiven.Add(notice))
        {
            s_notice = notice;
        }
    }

    private static void EnsureOpen()
    {
        if (!s_opened)
        {
            OpenCore(Path.Combine(Application.DataDirectory, FileName));
        }
    }

    private static void OpenCore(string filePath)
    {
        s_cache.Clear();
        s_opened = true;
        s_writeFailureLogged = false;
        s_path = filePath;
        try
        {
            s_path = Path.GetFullPath(filePath);
            var folder = Path.GetDirectoryName(s_path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"PrefsStore: cannot use '{filePath}' ({ex.Message}); settings made now will not be kept.");
            Notify(NotSavedNotice);
            return;
        }

        // SQLite clears away side files it cannot make sense of while it looks at a damaged file; keep their bytes,
        // so what is set aside is everything that was there.
        var sides = ReadSideFiles(s_path);
        var outcome = PrefsFile.TryOpen(s_path, s_cache, out var file, out var problem, out var skipped);
        s_file = file;
        if (outcome == PrefsOpenOutcome.Damaged)
        {
            var aside = SetAside(s_path, sides);
            if (aside is null)
            {
                Log.Error($"PrefsStore: '{s_path}' is damaged ({problem}) and could not be moved aside; settings made now will not be kept.");
                Notify(NotSavedNotice);
                return;
            }

            Log.Warning($"PrefsStore: '{s_path}' could not be read ({problem}); it was moved to '{aside}' and the game goes on with default settings.");
            Notify(DamagedNotice);
            outcome = PrefsFile.TryOpen(s_path, s_cache, out file, out problem, out skipped);
            s_file = file;
        }

        if (outcome == PrefsOpenOutcome.ReadOnly)
        {
            Log.Error($"PrefsStore: '{s_path}' can be read but not written ({problem}); its values are used, and changes made now will not be kept.");
            Notify(NotSavedNotice);
        }
        else if (outcome != PrefsOpenOutcome.Opened)
        {
            // The file is left exactly as it is: what it holds may come back once it can be opened again.
            Log.Error($"PrefsStore: could not open '{s_path}' ({problem}); it is left untouched, and settings made now will not be kept.");
            Notify(NotSavedNotice);
            return;
        }

        if (skipped > 0)
        {
            Log.Warning($"PrefsStore: left out {skipped} stored value(s) in '{s_path}' that were not a whole number, a number or a text.");
        }
    }

    private static void CloseCore()
    {
        if (s_transactionDepth > 0)
        {
            s_file?.Rollback();
            Log.Warning("PrefsStore: closed with a group of writes still open; those writes were dropped.");
        }

        s_transactionDepth = 0;
        s_snapshot = null;
        s_transactionProblem = null;
        s_transactionDamaged = false;
        s_file?.Dispose();
        s_file = null;
        s_cache.Clear();
        s_opened = false;
        s_path = null;
        s_generation++;
    }

    private static void RestoreSnapshot()
    {
        if (s_snapshot is null)
        {
            return;
        }

        s_cache.Clear();
        foreach (var pair in s_snapshot)
        {
            s_cache.Add(pair.Key, pair.Value);
        }
    }

    /// <summary>The file went bad while open: move it aside and write what the game holds now into a fresh one.</summary>
    private static void RecoverFromDamage(string problem)
    {
        var path = s_path;
        s_file?.Dispose();
        s_file = null;
        if (path is null)
        {
            return;
        }

        var aside = SetAside(path, null);
        if (aside is null)
        {
            Log.Error($"PrefsStore: '{path}' is damaged ({problem}) and could not be moved aside; values are kept for this session only.");
            Notify(NotSavedNotice);
            return;
        }

        var fresh = new Dictionary<string, PrefsEntry>(StringComparer.Ordinal);
        if (PrefsFile.TryOpen(path, fresh, out var file, out var openProblem, out _) != PrefsOpenOutcome.Opened || file is null)
        {
            Log.Error($"PrefsStore: '{path}' is damaged ({problem}); a fresh file could not be made ({openProblem}); values are kept for this session only.");
            file?.Dispose();
            Notify(NotSavedNotice);
            return;
        }

        try
        {
            file.Begin();
            foreach (var pair in s_cache)
            {
                file.Upsert(pair.Key, pair.Value);
            }

            file.Commit();
        }
        catch (SqliteException ex)
        {
            file.Dispose();
            Log.Error($"PrefsStore: '{path}' is damaged ({problem}); the fresh file refused the current values ({ex.Message}); values are kept for this session only.");
            Notify(NotSavedNotice);
            return;
        }

        s_file = file;
        Log.Warning($"PrefsStore: '{path}' was damaged ({problem}); it was moved to '{aside}' and the current values were saved to a fresh file.");
        Notify(RepairedNotice);
    }

    private static readonly string[] SideFileSuffixes = ["-wal", "-shm", "-journal"];

    /// <summary>Side files of a store file bigger than this are not kept in memory while it opens.</summary>
    private const long MaxSideFileCopy = 64L * 1024 * 1024;

    private static Dictionary<string, byte[]>? ReadSideFiles(string path)
    {
        Dictionary<string, byte[]>? sides = null;
        foreach (var suffix in SideFileSuffixes)
        {
            try
            {
                var info = new FileInfo(path + suffix);
                if (info.Exists && info.Length <= MaxSideFileCopy)
                {
                    sides ??= new Dictionary<string, byte[]>(StringComparer.Ordinal);
                    sides[suffix] = File.ReadAllBytes(info.FullName);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Unreadable now; whatever is still there when the file is set aside is moved with it.
            }
        }

        return sides;
    }

    /// <summary>
    /// Renames the file and its side files (<c>-wal</c>, <c>-shm</c>, <c>-journal</c>) to <c>name.damaged-&lt;UTC
    /// time&gt;</c>; side files that were there before it was opened are written back beside it from
    /// <paramref name="sides"/>. Null if that fails.
    /// </summary>
    private static string? SetAside(string path, Dictionary<string, byte[]>? sides)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = $"{path}.damaged-{stamp}-{n}";
        }

        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else if (File.Exists(path))
            {
                File.Move(path, aside);
            }

            // A stale log left beside a fresh file would be replayed into it.
            foreach (var suffix in SideFileSuffixes)
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, aside + suffix, overwrite: true);
                }
                else if (sides is not null && sides.TryGetValue(suffix, out var bytes))
                {
                    File.WriteAllBytes(aside + suffix, bytes);
                }
            }

            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"PrefsStore: could not move '{path}' aside ({ex.Message}).");
            return null;
        }
    }

    private static bool IsUsableKey(string key)
    {
        if (key is null)
        {
            Log.Warning("PrefsStore: refused a write with no key.");
            return false;
        }

        if (!IsWellFormed(key))
        {
            Log.Warning("PrefsStore: refused a key with a broken character; it could not be read back as written.");
            return false;
        }

        return true;
    }

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return false;
            }
        }

        return true;
    }

    // The file keeps UTF-8, where an unpaired surrogate cannot exist; replace it now so the cache and the file agree.
    private static string CleanText(string text)
    {
        if (IsWellFormed(text))
        {
            return text;
        }

        var builder = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                builder.Append(c).Append(text[i + 1]);
                i++;
            }
            else
            {
                builder.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
            }
        }

        return builder.ToString();
    }

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    // Each engine has its own store (its own data folder); it closes when the engine shuts down.
    private sealed class PerEngine : IDisposable
    {
        public object gate = new();

        public Dictionary<string, PrefsEntry> cache = new(StringComparer.Ordinal);

        public PrefsFile? file;

        public bool opened;

        public string? path;

        public bool writeFailureLogged;

        public int generation;

        public int transactionDepth;

        public Dictionary<string, PrefsEntry>? snapshot;

        public string? transactionProblem;

        public bool transactionDamaged;

        public HashSet<string> noticesGiven = new(StringComparer.Ordinal);

        public string? notice;

        public void Dispose() => Close();
    }
}

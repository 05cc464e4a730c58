using Microsoft.Data.Sqlite;
using Skirmish.Platform.Storage;

namespace Skirmish.Platform.Tests.Storage;

/// <summary>A headless host with its own data folder, so every test starts on an empty store and leaves nothing behind.</summary>
public sealed class StoreScope : IDisposable
{
    private readonly HeadlessHost _host;

    public StoreScope()
    {
        _host = new HeadlessHost();
        Folder = Application.DataDirectory;
    }

    public string Folder { get; }

    public string DbPath => Path.Combine(Folder, PrefsStore.FileName);

    /// <summary>Closes and lets the next call open the file again, as a new run of the game would.</summary>
    public static void Reopen() => PrefsStore.Close();

    /// <summary>Rows exactly as the file holds them, read past the store's cache.</summary>
    public Dictionary<string, (long Kind, object Value)> RawRows()
    {
        var rows = new Dictionary<string, (long, object)>(StringComparer.Ordinal);
        var cs = new SqliteConnectionStringBuilder { DataSource = DbPath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        using var connection = new SqliteConnection(cs);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM prefs;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows[reader.GetString(0)] = (reader.GetInt64(1), reader.GetValue(2));
        }

        return rows;
    }

    public static bool Warned(string fragment) =>
        Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains(fragment, StringComparison.Ordinal));

    public static bool Errored(string fragment) =>
        Log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        PrefsFile.FaultInjector = null;
        PrefsStore.Close();
        _host.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}

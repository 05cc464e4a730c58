using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Skirmish.Platform.Storage;

/// <summary>
/// The SQLite side of the store: one connection, one table, three prepared statements. Every key and value reaches
/// SQLite as a bound parameter; no statement text is ever built from them.
/// </summary>
internal sealed class PrefsFile : IDisposable
{
    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteParameter _deleteKey;
    private SqliteTransaction? _transaction;

    private PrefsFile(SqliteConnection connection, string path)
    {
        _connection = connection;
        Path = path;

        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) "
            + "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        // No declared type: the bound value keeps its own storage class (integer, real or text).
        _upsertValue = _upsert.CreateParameter();
        _upsertValue.ParameterName = "$value";
        _upsert.Parameters.Add(_upsertValue);

        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key;";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);

        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs;";
    }

    public string Path { get; }

    /// <summary>
    /// Tests make the file fail on purpose: called with the operation's name before each write, and before opening
    /// ("open"), creating the table ("create") and checking it may be written ("probe").
    /// </summary>
    internal static Func<string, SqliteException?>? FaultInjector
    {
        get => S.FaultInjector;
        set => S.FaultInjector = value;
    }

    public bool InTransaction => _transaction is not null;

    /// <summary>
    /// Opens (or creates) the file at <paramref name="path"/> and loads every row into <paramref name="into"/>.
    /// Rows that are not a well-formed int, float or string are left out and counted in <paramref name="skipped"/>.
    /// Only a file that opens and then fails SQLite's integrity check, or holds a table that is not ours, is
    /// <see cref="PrefsOpenOutcome.Damaged"/>. One that cannot be opened at all (no permission, locked, a folder in
    /// the way) is <see cref="PrefsOpenOutcome.Unavailable"/> and is never touched. One that opens and reads but
    /// refuses writes is <see cref="PrefsOpenOutcome.ReadOnly"/>: its values are loaded, and no file is kept open.
    /// </summary>
    public static PrefsOpenOutcome TryOpen(
        string path, Dictionary<string, PrefsEntry> into, out PrefsFile? file, out string problem, out int skipped)
    {
        file = null;
        problem = string.Empty;
        skipped = 0;
        SqliteConnection? connection = null;
        var stage = OpenStage.Opening;
        try
        {
            Inject("open");
            connection = new SqliteConnection(ConnectionString(path));
            connection.Open();
            stage = OpenStage.Checking;
            var check = Scalar(connection, "PRAGMA quick_check;");
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                problem = $"integrity check failed: {check}";
                connection.Dispose();
                return PrefsOpenOutcome.Damaged;
            }

            stage = OpenStage.Loading;
            if (!HasTable(connection))
            {
                stage = OpenStage.Writing;
                Inject("create");
                Scalar(connection, "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
                stage = OpenStage.Loading;
            }

            skipped = Load(connection, into);

            // Only now that the file proved to be ours: a file we set aside must keep the bytes it came with.
            // A write lock taken and given back at once tells a file we may not write to before anything is lost.
            stage = OpenStage.Writing;
            Inject("probe");
            Scalar(connection, "BEGIN IMMEDIATE;");
            Scalar(connection, "ROLLBACK;");

            // WAL with synchronous=NORMAL: every write is in the file as soon as the call returns, so a crash of the
            // game loses nothing; only a power cut can lose the last moments.
            Scalar(connection, "PRAGMA journal_mode=WAL;");
            Scalar(connection, "PRAGMA synchronous=NORMAL;");
            file = new PrefsFile(connection, path);
            return PrefsOpenOutcome.Opened;
        }
        catch (SqliteException ex)
        {
            connection?.Dispose();
            problem = ex.Message;
            if (IsDamage(ex))
            {
                into.Clear();
                return PrefsOpenOutcome.Damaged;
            }

            if (stage == OpenStage.Loading && ex.SqliteErrorCode == SqliteError)
            {
                // A table named like ours that cannot be read as ours.
                into.Clear();
                return PrefsOpenOutcome.Damaged;
            }

            if (stage == OpenStage.Writing)
            {
                // Read, but not writable: play goes on with what it holds.
                return PrefsOpenOutcome.ReadOnly;
            }

            into.Clear();
            return PrefsOpenOutcome.Unavailable;
        }
    }

    /// <summary>True for the errors that mean the file's content is broken, not that it is busy or out of reach.</summary>
    public static bool IsDamage(SqliteException ex) => ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    public void Upsert(string key, PrefsEntry entry)
    {
        Inject("upsert");
        _upsertKey.Value = key;
        _upsertKind.Value = (long)entry.Kind;
        _upsertValue.Value = entry.Kind switch
        {
            PrefsValueKind.Int => (long)entry.IntValue,
            PrefsValueKind.Float => (double)entry.FloatValue,
            _ => entry.Text ?? string.Empty,
        };
        _upsert.ExecuteNonQuery();
    }

    public void Delete(string key)
    {
        Inject("delete");
        _deleteKey.Value = key;
        _delete.ExecuteNonQuery();
    }

    public void DeleteAll()
    {
        Inject("deleteAll");
        _deleteAll.ExecuteNonQuery();
    }

    public void Begin()
    {
        Inject("begin");
        _transaction = _connection.BeginTransaction();
        SetTransaction(_transaction);
    }

    public void Commit()
    {
        var transaction = _transaction;
        if (transaction is null)
        {
            return;
        }

        Inject("commit");
        transaction.Commit();
        EndTransaction();
    }

    /// <summary>Best effort: after a failed commit SQLite may already have rolled back on its own.</summary>
    public void Rollback()
    {
        var transaction = _transaction;
        if (transaction is null)
        {
            return;
        }

        try
        {
            transaction.Rollback();
        }
        catch (SqliteException)
        {
            // Nothing left to undo.
        }
        catch (InvalidOperationException)
        {
            // The transaction already completed.
        }

        EndTransaction();
    }

    public void Dispose()
    {
        Rollback();
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _connection.Dispose();
    }

    private static void Inject(string operation)
    {
        var fault = FaultInjector?.Invoke(operation);
        if (fault is not null)
        {
            throw fault;
        }
    }

    private void EndTransaction()
    {
        _transaction?.Dispose();
        _transaction = null;
        SetTransaction(null);
    }

    private void SetTransaction(SqliteTransaction? transaction)
    {
        _upsert.Transaction = transaction;
        _delete.Transaction = transaction;
        _deleteAll.Transaction = transaction;
    }

    private static string ConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        // A pooled connection would keep the file open after Close, and a damaged file could not be moved aside.
        Pooling = false,
        // Another game window may be writing; wait briefly rather than fail.
        DefaultTimeout = 2,
    }.ToString();

    private static bool HasTable(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs';";
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static int Load(SqliteConnection connection, Dictionary<string, PrefsEntry> into)
    {
        var skipped = 0;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, typeof(value), value FROM prefs;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1))
            {
                skipped++;
                continue;
            }

            var key = reader.GetString(0);
            var kind = reader.GetInt64(1);
            var storage = reader.GetString(2);
            if (kind == (long)PrefsValueKind.Int && storage == "integer")
            {
                var value = reader.GetInt64(3);
                if (value is >= int.MinValue and <= int.MaxValue)
                {
                    into[key] = PrefsEntry.OfInt((int)value);
                    continue;
                }
            }
            else if (kind == (long)PrefsValueKind.Float && storage == "real")
            {
                var value = (float)reader.GetDouble(3);
                if (float.IsFinite(value))
                {
                    into[key] = PrefsEntry.OfFloat(value);
                    continue;
                }
            }
            else if (kind == (long)PrefsValueKind.String && storage == "text")
            {
                into[key] = PrefsEntry.OfString(reader.GetString(3));
                continue;
            }

            skipped++;
        }

        return skipped;
    }

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public Func<string, SqliteException?>? FaultInjector;
    }
}

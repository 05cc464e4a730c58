/*
 * Checks that the preferences store survives a database it cannot read, write or create. Each test
 * gets an empty data folder from StoreScope and causes the damage either by changing the file
 * while the store is closed or by making PrefsFile.FaultInjector return an exception for an
 * operation. The store opens its file lazily, so the next PrefsStore call after the change is the
 * one that meets it. The outcome is judged by the values read back, the logged messages and, where
 * a file is set aside, its .damaged- copy.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Skirmish.Platform.Storage;

namespace Skirmish.Platform.Tests.Storage;

public sealed class PrefsStoreDamageTests : IDisposable
{
    private readonly StoreScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// These names select the cases of the switch below; "folder in the way" has no case of its own
    /// and lands in default.
    /// </summary>
    public static TheoryData<string> Damage => new()
    {
        "random bytes",
        "text file",
        "truncated store",
        "foreign table",
        "folder in the way",
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_set_aside_and_play_goes_on_with_defaults(string damage)
    {
        // Stays null only when a folder takes the file's place, as there are then no bytes to
        // write or compare.
        byte[]? original = null;
        switch (damage)
        {
            case "random bytes":
                original = new byte[8192];
                new Random(1234).NextBytes(original);
                break;
            case "text file":
                original = Encoding.UTF8.GetBytes("CoinsEarned=999999\n");
                break;
            case "truncated store":
                // 400 values of 200 characters make at least 80,000 bytes, so cutting the file in
                // half keeps its header but loses much of the data.
                for (var i = 0; i < 400; i++)
                {
                    PrefsStore.SetString($"key{i}", new string('v', 200));
                }

                // Closing first means the bytes are read from a finished file, and that the next
                // access opens the cut version instead of answering from the cache.
                PrefsStore.Close();
                var whole = File.ReadAllBytes(_scope.DbPath);
                original = whole[..(whole.Length / 2)];
                break;
            case "foreign table":
                using (var connection = new SqliteConnection($"Data Source={_scope.DbPath};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    // This is a valid database with a prefs table, but it lacks the key, kind and
                    // value columns, so only the table's shape is wrong.
                    command.CommandText = "CREATE TABLE prefs (name TEXT, amount REAL); INSERT INTO prefs VALUES ('CoinsEarned', 5);";
                    command.ExecuteNonQuery();
                }

                original = File.ReadAllBytes(_scope.DbPath);
                break;
            default:
                Directory.CreateDirectory(_scope.DbPath);
                break;
        }

        if (original is not null)
        {
            File.WriteAllBytes(_scope.DbPath, original);
        }

        // This read opens the file, finds the damage and replaces the store, all without an
        // exception reaching the caller.
        Assert.Equal(0, PrefsStore.GetInt("CoinsEarned"));
        // The truncated case did write key1, so its absence shows that the store starts empty
        // rather than with salvaged rows.
        Assert.False(PrefsStore.HasKey("key1"));
        Assert.True(StoreScope.Warned("could not be read"));

        // Entries are listed rather than files because a folder may have been moved. SQLite's -wal
        // and -shm companions are filtered out so that exactly one main entry is expected.
        var aside = Assert.Single(
            Directory.GetFileSystemEntries(_scope.Folder, PrefsStore.FileName + ".damaged-*"),
            p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal));
        if (original is not null)
        {
            Assert.Equal(original, File.ReadAllBytes(aside));
        }

        // The fresh store in its place keeps values across runs.
        Assert.True(PrefsStore.IsPersistent);
        PrefsStore.SetInt("CoinsEarned", 1000);
        StoreScope.Reopen();
        Assert.Equal(1000, PrefsStore.GetInt("CoinsEarned"));
        Assert.False(StoreScope.Errored("PrefsStore"));
    }

    [Fact]
    public void Damage_found_while_writing_moves_the_file_aside_and_keeps_current_values()
    {
        PrefsStore.SetInt("LevelInfo", 4);
        var failed = false;
        // The assignment inside the condition makes this fail once: the first upsert sets failed
        // and throws, and later upserts pass, so the rewrite into the fresh file can succeed. Code
        // 11 is SQLite's result for a corrupt database.
        PrefsFile.FaultInjector = op => op == "upsert" && !failed && (failed = true) ? new SqliteException("database disk image is malformed", 11) : null;

        PrefsStore.SetInt("CoinsEarned", 3000);
        PrefsFile.FaultInjector = null;
        StoreScope.Reopen();

        // LevelInfo was written before the damage and CoinsEarned was the write that hit it; both
        // must reach the fresh file.
        Assert.Equal(4, PrefsStore.GetInt("LevelInfo"));
        Assert.Equal(3000, PrefsStore.GetInt("CoinsEarned"));
        Assert.True(StoreScope.Warned("the current values were saved to a fresh file"));
        Assert.NotEmpty(Directory.GetFiles(_scope.Folder, PrefsStore.FileName + ".damaged-*"));
    }

    [Fact]
    public void Damage_found_during_a_group_drops_the_group_and_saves_what_was_there_before()
    {
        PrefsStore.SetInt("CoinsEarned", 2500);
        var failed = false;
        PrefsFile.FaultInjector = op => op == "upsert" && !failed && (failed = true) ? new SqliteException("database disk image is malformed", 11) : null;

        var kept = PrefsStore.Transaction(() =>
        {
            PrefsStore.SetInt("CoinsEarned", 500);
            PrefsStore.SetInt("AkPurchased", 1);
        });
        PrefsFile.FaultInjector = null;
        StoreScope.Reopen();

        Assert.False(kept);
        // Recovery saves the values from before the group, so the balance is 2500 and not the 500
        // set inside it.
        Assert.Equal(2500, PrefsStore.GetInt("CoinsEarned"));
        Assert.False(PrefsStore.HasKey("AkPurchased"));
        Assert.NotEmpty(Directory.GetFiles(_scope.Folder, PrefsStore.FileName + ".damaged-*"));
    }

    [Fact]
    public void Rows_of_the_wrong_shape_are_left_out_and_the_rest_is_read()
    {
        PrefsStore.SetInt("LevelInfo", 4);
        PrefsStore.Close();
        using (var connection = new SqliteConnection($"Data Source={_scope.DbPath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // Each row is bad in its own way: text under kind 1, a number under kind 1 beyond
            // int.MaxValue (2147483647), a kind of 9, and a NULL value. Together they give the
            // count of 4 in the warning.
            command.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ('a', 1, 'text'), ('b', 1, 99999999999), ('c', 9, 1), ('d', 2, NULL);";
            command.ExecuteNonQuery();
        }

        Assert.Equal(4, PrefsStore.GetInt("LevelInfo"));
        Assert.False(PrefsStore.HasKey("a"));
        Assert.False(PrefsStore.HasKey("b"));
        Assert.False(PrefsStore.HasKey("c"));
        Assert.False(PrefsStore.HasKey("d"));
        Assert.True(StoreScope.Warned("left out 4 stored value(s)"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_a_session_only_store()
    {
        // A plain file used as a parent directory makes creating the store's folder fail.
        var blocker = Path.Combine(_scope.Folder, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");

        PrefsStore.Open(Path.Combine(blocker, "prefs.db"));
        PrefsStore.SetInt("CoinsEarned", 10);

        Assert.False(PrefsStore.IsPersistent);
        // The value is still served from memory although nothing can be saved.
        Assert.Equal(10, PrefsStore.GetInt("CoinsEarned"));
        Assert.True(StoreScope.Errored("will not be kept"));
    }
}

/*
 * Checks what the preferences store does when its database file is damaged, cannot be opened or
 * refuses writes. Damage sends the file aside under a new name and a fresh one takes its place; a
 * file that merely cannot be used stays untouched while values live in memory. Tests either alter
 * the file on disk while the store is closed, so that the next read opens it, or set
 * PrefsFile.FaultInjector, which is asked by operation name and returns an exception or null to go
 * on. The store and the injector are static, so a fault must be lifted before a test reopens the
 * file.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Skirmish.Platform.Storage;

namespace Skirmish.Platform.Tests.Storage;

public sealed class PrefsStoreDamageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own scope and
    /// Dispose ends it.
    /// </summary>
    private readonly StoreScope _scope = new();

    public void Dispose() => _scope.Dispose();

    public static TheoryData<string> Damage => new()
    {
        "random bytes",
        "text file",
        "truncated store",
        "foreign table",
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_set_aside_and_play_goes_on_with_defaults(string damage)
    {
        byte[]? original = null;
        switch (damage)
        {
            case "random bytes":
                original = new byte[8192];
                // The fixed seed gives the same bytes in each run, so a failure can be repeated.
                new Random(1234).NextBytes(original);
                break;
            case "text file":
                original = Encoding.UTF8.GetBytes("CoinsEarned=999999\n");
                break;
            case "truncated store":
                // 400 values of 200 characters make some 80,000 characters, enough for many
                // database pages, so cutting the file in half surely loses content.
                for (var i = 0; i < 400; i++)
                {
                    PrefsStore.SetString($"key{i}", new string('v', 200));
                }

                // Closed first, so that the bytes read next are the finished file and nothing
                // writes to it while it is replaced.
                PrefsStore.Close();
                var whole = File.ReadAllBytes(_scope.DbPath);
                original = whole[..(whole.Length / 2)];
                break;
            case "foreign table":
                // Without pooling, disposing the connection really closes the file; a pooled one
                // could still hold it when the store opens it.
                using (var connection = new SqliteConnection($"Data Source={_scope.DbPath};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    // This is a sound SQLite database whose prefs table has other columns than the
                    // key, kind and value the store uses, so the table's shape must be checked as
                    // well.
                    command.CommandText = "CREATE TABLE prefs (name TEXT, amount REAL); INSERT INTO prefs VALUES ('CoinsEarned', 5);";
                    command.ExecuteNonQuery();
                }

                original = File.ReadAllBytes(_scope.DbPath);
                break;
        }

        File.WriteAllBytes(_scope.DbPath, original!);

        // This first read opens the file. The planted 999999 and 5 must not come through, nor,
        // below, a key from the half that was kept.
        Assert.Equal(0, PrefsStore.GetInt("CoinsEarned"));
        Assert.False(PrefsStore.HasKey("key1"));
        Assert.True(StoreScope.Warned("could not be read"));

        // SQLite names its side files by adding to the database name, so they match the pattern
        // too and are left out to find the one main file.
        var aside = Assert.Single(
            Directory.GetFileSystemEntries(_scope.Folder, PrefsStore.FileName + ".damaged-*"),
            p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal(original, File.ReadAllBytes(aside));
        // Taking the notice also clears it, so the player is told once.
        Assert.Equal(PrefsStore.DamagedNotice, PrefsStore.TakeNotice());
        Assert.Null(PrefsStore.TakeNotice());

        // The fresh store in its place keeps values across runs.
        Assert.True(PrefsStore.IsPersistent);
        PrefsStore.SetInt("CoinsEarned", 1000);
        // Reopening makes the value come from disk and not from memory.
        StoreScope.Reopen();
        Assert.Equal(1000, PrefsStore.GetInt("CoinsEarned"));
        Assert.False(StoreScope.Errored("PrefsStore"));
    }

    [Fact]
    public void A_damaged_file_goes_aside_with_its_side_files_and_none_is_replayed_into_the_fresh_one()
    {
        var garbage = new byte[4096];
        new Random(77).NextBytes(garbage);
        File.WriteAllBytes(_scope.DbPath, garbage);
        var sides = new Dictionary<string, byte[]>();
        // SQLite looks for these files by name beside a database and may replay them, so leftovers
        // of the old file must not stay next to the new one.
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
        {
            sides[suffix] = Encoding.UTF8.GetBytes("left over " + suffix);
            File.WriteAllBytes(_scope.DbPath + suffix, sides[suffix]);
        }

        Assert.Equal(0, PrefsStore.GetInt("LevelInfo"));
        var aside = Assert.Single(Directory.GetFiles(_scope.Folder, PrefsStore.FileName + ".damaged-*"), p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal) && !p.EndsWith("-journal", StringComparison.Ordinal));
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        foreach (var (suffix, bytes) in sides)
        {
            // Each side file keeps its suffix after the new name, so the set still belongs
            // together. On failure the message lists the folder.
            Assert.True(File.Exists(aside + suffix), string.Join(", ", Directory.GetFileSystemEntries(_scope.Folder).Select(Path.GetFileName)));
            Assert.Equal(bytes, File.ReadAllBytes(aside + suffix));
        }

        Assert.False(File.Exists(_scope.DbPath + "-journal"));
        Assert.True(PrefsStore.IsPersistent);
        Assert.Equal(PrefsStore.DamagedNotice, PrefsStore.TakeNotice());
    }

    public static TheoryData<string> CannotOpen => new()
    {
        // Tests run as root, who may open any file: a refusal is made where the store opens its file.
        "permission denied",
        "locked by another program",
        "folder in the way",
    };

    [Theory]
    [MemberData(nameof(CannotOpen))]
    public void A_file_that_cannot_be_opened_is_left_untouched_and_play_goes_on_in_memory_with_one_notice(string cause)
    {
        // Stays null in the folder case, where there is no database to compare; the check near the
        // end branches on it.
        byte[]? before = null;
        if (cause == "folder in the way")
        {
            Directory.CreateDirectory(_scope.DbPath);
            File.WriteAllText(Path.Combine(_scope.DbPath, "someone's.txt"), "mine");
        }
        else
        {
            PrefsStore.SetInt("LevelInfo", 6);
            PrefsStore.SetInt("CoinsEarned", 4000);
            PrefsStore.Close();
            before = File.ReadAllBytes(_scope.DbPath);
            // The codes match the SQLite messages beside them: 14 cannot open, 5 locked. Neither
            // says that the content is bad, so the file must not be set aside.
            var code = cause == "permission denied" ? 14 : 5;
            PrefsFile.FaultInjector = op => op == "open" ? new SqliteException(cause == "permission denied" ? "unable to open database file" : "database is locked", code) : null;
        }

        // Sorted, because the order of a directory listing is not guaranteed and the two lists are
        // compared item by item.
        var folderBefore = Directory.GetFileSystemEntries(_scope.Folder).Order().ToArray();
        // The saved 6 cannot be read, so the default shows; the writes that follow, single or
        // grouped, then work in memory.
        Assert.Equal(0, PrefsStore.GetInt("LevelInfo"));
        Assert.False(PrefsStore.IsPersistent);
        PrefsStore.SetInt("LevelInfo", 1);
        PrefsStore.Transaction(() => PrefsStore.SetInt("CoinsEarned", 10));
        Assert.Equal(1, PrefsStore.GetInt("LevelInfo"));
        Assert.Equal(10, PrefsStore.GetInt("CoinsEarned"));

        Assert.Equal(PrefsStore.NotSavedNotice, PrefsStore.TakeNotice());
        Assert.Null(PrefsStore.TakeNotice());
        Assert.True(StoreScope.Errored("it is left untouched"));
        Assert.Empty(Directory.GetFileSystemEntries(_scope.Folder, PrefsStore.FileName + ".damaged-*"));
        Assert.Equal(folderBefore, Directory.GetFileSystemEntries(_scope.Folder).Order().ToArray());

        PrefsFile.FaultInjector = null;
        if (before is null)
        {
            Assert.Equal("mine", File.ReadAllText(Path.Combine(_scope.DbPath, "someone's.txt")));
            return;
        }

        // Once it opens again, the progress it held is all there.
        Assert.Equal(before, File.ReadAllBytes(_scope.DbPath));
        // The store settled on memory when opening failed, so it must be reopened to see the file.
        // The session's 1 and 10 were not written: 6 and 4000 come back.
        StoreScope.Reopen();
        Assert.Equal(6, PrefsStore.GetInt("LevelInfo"));
        Assert.Equal(4000, PrefsStore.GetInt("CoinsEarned"));
        Assert.True(PrefsStore.IsPersistent);
    }

    [Fact]
    public void A_file_that_reads_but_refuses_writes_keeps_its_values_for_play_and_is_not_changed()
    {
        PrefsStore.SetInt("LevelInfo", 6);
        PrefsStore.Close();
        var before = File.ReadAllBytes(_scope.DbPath);
        // Opening and reading succeed and only the write probe fails, so here the stored 6 is
        // loaded, unlike with a file that cannot be opened.
        PrefsFile.FaultInjector = op => op == "probe" ? new SqliteException("attempt to write a readonly database", 8) : null;

        Assert.Equal(6, PrefsStore.GetInt("LevelInfo"));
        Assert.False(PrefsStore.IsPersistent);
        PrefsStore.SetInt("LevelInfo", 7);
        Assert.Equal(7, PrefsStore.GetInt("LevelInfo"));
        Assert.Equal(PrefsStore.NotSavedNotice, PrefsStore.TakeNotice());
        Assert.Null(PrefsStore.TakeNotice());

        PrefsFile.FaultInjector = null;
        // Closed before the comparison, so that a late write on closing would show as well.
        PrefsStore.Close();
        Assert.Equal(before, File.ReadAllBytes(_scope.DbPath));
        Assert.Empty(Directory.GetFileSystemEntries(_scope.Folder, PrefsStore.FileName + ".damaged-*"));
    }

    [Fact]
    public void Writes_the_file_refuses_tell_the_player_once()
    {
        PrefsStore.SetInt("LevelInfo", 2);
        // Set after the first write, so the store is already open and working when the disk fills
        // up.
        PrefsFile.FaultInjector = op => op == "upsert" ? new SqliteException("database or disk is full", 13) : null;
        Assert.Null(PrefsStore.TakeNotice());
        for (var i = 0; i < 5; i++)
        {
            PrefsStore.SetInt("CoinsEarned", i + 1);
        }

        // The failed writes still count for the session: the loop ends at 5 and that is what is
        // read.
        Assert.Equal(5, PrefsStore.GetInt("CoinsEarned"));
        Assert.Equal(PrefsStore.NotSavedNotice, PrefsStore.TakeNotice());
        // This write fails too, but the notice was already given, so none is raised again.
        PrefsStore.SetInt("CoinsEarned", 99);
        Assert.Null(PrefsStore.TakeNotice());
        Assert.Empty(Directory.GetFileSystemEntries(_scope.Folder, PrefsStore.FileName + ".damaged-*"));
    }

    [Fact]
    public void Damage_found_while_writing_moves_the_file_aside_and_keeps_current_values()
    {
        PrefsStore.SetInt("LevelInfo", 4);
        var failed = false;
        // The assignment inside the condition makes the fault strike once: the first upsert sets
        // failed and gets the exception, later ones get null. The rewrite into the fresh file can
        // therefore succeed.
        PrefsFile.FaultInjector = op => op == "upsert" && !failed && (failed = true) ? new SqliteException("database disk image is malformed", 11) : null;

        PrefsStore.SetInt("CoinsEarned", 3000);
        PrefsFile.FaultInjector = null;
        StoreScope.Reopen();

        // LevelInfo was written before the damage and CoinsEarned by the failing call; both must
        // have been carried from memory into the fresh file.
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

        // A group is all or nothing: unlike the single write above, which is kept, a fault here
        // makes Transaction return false and the values from before the group are the ones saved.
        var kept = PrefsStore.Transaction(() =>
        {
            PrefsStore.SetInt("CoinsEarned", 500);
            PrefsStore.SetInt("AkPurchased", 1);
        });
        PrefsFile.FaultInjector = null;
        StoreScope.Reopen();

        Assert.False(kept);
        Assert.Equal(2500, PrefsStore.GetInt("CoinsEarned"));
        // The key must be absent, not merely 0, since it was first set inside the dropped group.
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
            // Each row breaks a different rule: text where a number belongs, a number above the
            // int limit of 2,147,483,647, a kind that is not accepted, and a null value. The table
            // itself is in order, so only these rows are skipped and LevelInfo is still read.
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
        // A plain file cannot be the parent of a folder whoever runs the test, so creating the
        // path must fail even for root.
        var blocker = Path.Combine(_scope.Folder, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");

        // Open is expected to return normally despite the bad path and leave a store that works
        // for the session.
        PrefsStore.Open(Path.Combine(blocker, "prefs.db"));
        PrefsStore.SetInt("CoinsEarned", 10);

        Assert.False(PrefsStore.IsPersistent);
        Assert.Equal(10, PrefsStore.GetInt("CoinsEarned"));
        Assert.True(StoreScope.Errored("will not be kept"));
    }
}

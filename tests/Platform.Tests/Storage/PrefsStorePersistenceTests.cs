/*
 * Checks what the preferences store keeps in its file and how exactly it comes back. StoreScope
 * gives each test an empty store; the tests write through PrefsStore, call Reopen to discard the
 * cache, and read again so that the answers come from disk. Where the file itself matters, RawRows
 * reads it over a separate connection. Also covered are defaults, type changes, unusual keys and
 * values, switching files and failed writes.
 */
using Skirmish.Platform.Storage;

namespace Skirmish.Platform.Tests.Storage;

public sealed class PrefsStorePersistenceTests : IDisposable
{
    private readonly StoreScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Values_survive_close_and_reopen_exactly()
    {
        PrefsStore.SetInt("LevelInfo", 7);
        PrefsStore.SetInt("min", int.MinValue);
        PrefsStore.SetInt("max", int.MaxValue);
        PrefsStore.SetFloat("vekt.settings.volume", 0.3f);
        // Epsilon is the smallest positive float and would become zero under any rounding, so it
        // tests that floats are stored without loss.
        PrefsStore.SetFloat("tiny", float.Epsilon);
        PrefsStore.SetFloat("big", -float.MaxValue);
        PrefsStore.SetFloat("negzero", -0f);
        PrefsStore.SetString("vekt.game.username", "Žluťoučký 🐎 kůň");
        PrefsStore.SetString("empty", "");
        PrefsStore.SetString("long", new string('x', 100_000));

        StoreScope.Reopen();

        Assert.Equal(_scope.DbPath, PrefsStore.FilePath);
        Assert.Equal(7, PrefsStore.GetInt("LevelInfo"));
        Assert.Equal(int.MinValue, PrefsStore.GetInt("min"));
        Assert.Equal(int.MaxValue, PrefsStore.GetInt("max"));
        Assert.Equal(0.3f, PrefsStore.GetFloat("vekt.settings.volume"));
        Assert.Equal(float.Epsilon, PrefsStore.GetFloat("tiny"));
        Assert.Equal(-float.MaxValue, PrefsStore.GetFloat("big"));
        // Negative zero equals zero in a normal comparison, so the sign is tested instead. The
        // default of 1 is positive, so a missing key would fail here too.
        Assert.True(float.IsNegative(PrefsStore.GetFloat("negzero", 1f)));
        Assert.Equal("Žluťoučký 🐎 kůň", PrefsStore.GetString("vekt.game.username"));
        Assert.True(PrefsStore.HasKey("empty"));
        // The differing default tells a stored empty string apart from a missing key.
        Assert.Equal("", PrefsStore.GetString("empty", "default"));
        Assert.Equal(100_000, PrefsStore.GetString("long").Length);
    }

    [Fact]
    public void Writes_are_in_the_file_before_close()
    {
        // What a crash would leave: the file as it is right after the calls, read by another connection.
        PrefsStore.SetInt("CoinsEarned", 1000);
        PrefsStore.SetString("k", "v");
        PrefsStore.DeleteKey("k");

        // The store is deliberately left open: the rows must already be visible to a second
        // connection, which shows that writes are not held back until Close.
        var rows = _scope.RawRows();

        // SQLite hands integers back as 64-bit values, hence the long comparison for a value
        // written as int.
        Assert.Equal(((long)PrefsValueKind.Int, (object)1000L), rows["CoinsEarned"]);
        Assert.False(rows.ContainsKey("k"));
    }

    [Fact]
    public void Delete_and_delete_all_reach_the_file()
    {
        PrefsStore.SetInt("a", 1);
        PrefsStore.SetInt("b", 2);
        PrefsStore.DeleteKey("a");
        // Deleting a key that does not exist must pass quietly and leave the other rows alone.
        PrefsStore.DeleteKey("never-written");
        StoreScope.Reopen();
        Assert.False(PrefsStore.HasKey("a"));
        Assert.Equal(2, PrefsStore.GetInt("b"));

        PrefsStore.DeleteAll();
        StoreScope.Reopen();
        Assert.False(PrefsStore.HasKey("b"));
        Assert.Empty(_scope.RawRows());
    }

    [Fact]
    public void Missing_keys_read_as_zero_empty_or_the_given_default()
    {
        Assert.Equal(0, PrefsStore.GetInt("LevelSelected"));
        Assert.Equal(0f, PrefsStore.GetFloat("vekt.settings.sensitivity"));
        Assert.Equal("", PrefsStore.GetString("vekt.lobby.region"));
        Assert.Equal(60, PrefsStore.GetInt("vekt.weapon.fov", 60));
        Assert.Equal(2f, PrefsStore.GetFloat("vekt.settings.sensitivity.aim", 2f));
        Assert.Equal("Null", PrefsStore.GetString("NickQZFriendList", "Null"));
        // The reads above must not have created the key as a side effect, whatever default they
        // were given.
        Assert.False(PrefsStore.HasKey("LevelSelected"));
        Assert.Equal(PrefsValueKind.None, PrefsStore.KindOf("LevelSelected"));
    }

    public static TheoryData<string> WrittenKinds => new() { "int", "float", "string" };

    [Theory]
    [MemberData(nameof(WrittenKinds))]
    public void A_key_read_as_another_type_gives_the_default_also_after_reopen(string written)
    {
        switch (written)
        {
            case "int": PrefsStore.SetInt("k", 5); break;
            case "float": PrefsStore.SetFloat("k", 5f); break;
            default: PrefsStore.SetString("k", "5"); break;
        }

        // The first pass reads from the running store and the second from the reopened file, so
        // the kind must be remembered in both places.
        for (var pass = 0; pass < 2; pass++)
        {
            // Each default differs from the written 5, so any conversion between types would be
            // noticed: a float 5 read as int gives -1.
            Assert.Equal(written == "int" ? 5 : -1, PrefsStore.GetInt("k", -1));
            Assert.Equal(written == "float" ? 5f : -1f, PrefsStore.GetFloat("k", -1f));
            Assert.Equal(written == "string" ? "5" : "none", PrefsStore.GetString("k", "none"));
            Assert.True(PrefsStore.HasKey("k"));
            StoreScope.Reopen();
        }
    }

    [Fact]
    public void Writing_another_type_replaces_the_value()
    {
        PrefsStore.SetInt("k", 5);
        PrefsStore.SetString("k", "five");
        StoreScope.Reopen();

        Assert.Equal(PrefsValueKind.String, PrefsStore.KindOf("k"));
        Assert.Equal(0, PrefsStore.GetInt("k"));
        Assert.Equal("five", PrefsStore.GetString("k"));
        // One row means that the new kind replaced the old entry; a second row for the same key
        // would leave it open which one is read.
        Assert.Single(_scope.RawRows());
    }

    /// <summary>
    /// The keys cover quotes, comment marks, wildcards, parameter markers, control characters and
    /// the empty string, which is a valid key, unlike null.
    /// </summary>
    [Theory]
    [InlineData("it's")]
    [InlineData("\"quoted\"")]
    [InlineData("'; DROP TABLE prefs; --")]
    [InlineData("x' OR '1'='1")]
    [InlineData("a%b_c*")]
    [InlineData("[key]")]
    [InlineData("$key")]
    [InlineData("?1")]
    [InlineData("@p :name")]
    [InlineData("")]
    [InlineData("  padded  ")]
    [InlineData("Nick\nQZFriendList")]
    [InlineData("nul\0inside")]
    [InlineData("ключ 🎯 <color=red>x</color>")]
    public void Keys_and_values_with_sql_characters_are_stored_verbatim(string key)
    {
        // This ordinary row is a witness: it must outlive the odd key, which it would not if text
        // such as DROP TABLE were run as SQL.
        PrefsStore.SetInt("LevelInfo", 3);
        PrefsStore.SetString(key, key + "|value'\";--");
        StoreScope.Reopen();

        Assert.Equal(key + "|value'\";--", PrefsStore.GetString(key));
        Assert.Equal(3, PrefsStore.GetInt("LevelInfo"));
        var rows = _scope.RawRows();
        Assert.Equal(2, rows.Count);
        Assert.True(rows.ContainsKey(key));
    }

    [Fact]
    public void Keys_differ_by_case_and_by_trailing_space()
    {
        // Keys are compared character by character, so the three spellings are three entries and
        // none overwrites another.
        PrefsStore.SetInt("Kick", 1);
        PrefsStore.SetInt("kick", 2);
        PrefsStore.SetInt("Kick ", 3);
        StoreScope.Reopen();

        Assert.Equal(1, PrefsStore.GetInt("Kick"));
        Assert.Equal(2, PrefsStore.GetInt("kick"));
        Assert.Equal(3, PrefsStore.GetInt("Kick "));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Non_finite_floats_are_refused_and_the_old_value_stays(float bad)
    {
        PrefsStore.SetFloat("vekt.settings.sensitivity", 1.5f);
        // The refused write is dropped whole: it neither throws nor clears the 1.5 already there.
        PrefsStore.SetFloat("vekt.settings.sensitivity", bad);
        PrefsStore.SetFloat("fresh", bad);
        StoreScope.Reopen();

        Assert.Equal(1.5f, PrefsStore.GetFloat("vekt.settings.sensitivity"));
        Assert.False(PrefsStore.HasKey("fresh"));
        Assert.True(StoreScope.Warned("refused to store"));
    }

    [Fact]
    public void Null_and_broken_text_are_stored_sensibly()
    {
        PrefsStore.SetString("nullValue", null!);
        // A lone surrogate has no valid UTF-8 form. In a value it is replaced by U+FFFD, so the
        // rest of the text is kept.
        PrefsStore.SetString("lone", "a\uD800b");
        PrefsStore.SetInt(null!, 1);
        // A key with the same defect is refused instead; replacing the character could make two
        // different keys fall together.
        PrefsStore.SetInt("bad\uDC00key", 1);
        StoreScope.Reopen();

        Assert.True(PrefsStore.HasKey("nullValue"));
        Assert.Equal("", PrefsStore.GetString("nullValue", "default"));
        Assert.Equal("a\uFFFDb", PrefsStore.GetString("lone"));
        Assert.Equal(7, PrefsStore.GetInt(null!, 7));
        Assert.False(PrefsStore.HasKey(null!));
        Assert.False(PrefsStore.HasKey("bad\uDC00key"));
        // Only nullValue and lone were stored; both writes with unusable keys left no row.
        Assert.Equal(2, _scope.RawRows().Count);
        Assert.True(StoreScope.Warned("refused a write with no key"));
        Assert.True(StoreScope.Warned("refused a key with a broken character"));
    }

    [Fact]
    public void Open_moves_the_store_and_close_returns_to_the_data_folder()
    {
        PrefsStore.SetInt("where", 1);
        // The elsewhere folder does not exist yet, so Open has to create it.
        var other = Path.Combine(_scope.Folder, "elsewhere", "custom.db");

        PrefsStore.Open(other);
        Assert.Equal(other, PrefsStore.FilePath);
        Assert.False(PrefsStore.HasKey("where"));
        PrefsStore.SetInt("where", 2);

        // Close also forgets the custom path, so the next read opens the default file, where the
        // value is still 1.
        PrefsStore.Close();
        Assert.Equal(1, PrefsStore.GetInt("where"));
        Assert.Equal(_scope.DbPath, PrefsStore.FilePath);

        PrefsStore.Open(other);
        Assert.Equal(2, PrefsStore.GetInt("where"));
    }

    [Fact]
    public void A_new_host_starts_on_a_fresh_store_in_its_own_folder()
    {
        PrefsStore.SetInt("CoinsEarned", 5000);

        // A second host brings its own data directory, and the store follows it without an
        // explicit Open. It is disposed at the end of the method, before the outer scope.
        using var next = new StoreScope();

        Assert.Equal(0, PrefsStore.GetInt("CoinsEarned"));
        PrefsStore.SetInt("CoinsEarned", 1);
        Assert.Equal(next.DbPath, PrefsStore.FilePath);
        Assert.True(File.Exists(next.DbPath));
    }

    [Fact]
    public void A_failed_single_write_keeps_the_value_for_the_session_and_logs_once()
    {
        PrefsStore.SetInt("CoinsEarned", 1);
        // This fails every file operation until it is cleared, with SQLite's code 13 for a full
        // disk.
        PrefsFile.FaultInjector = _ => new Microsoft.Data.Sqlite.SqliteException("disk is full", 13);

        PrefsStore.SetInt("CoinsEarned", 1001);
        PrefsStore.SetInt("CoinsEarned", 2001);

        Assert.Equal(2001, PrefsStore.GetInt("CoinsEarned"));
        // Two writes failed but one error is expected, so repeated failures do not flood the log.
        Assert.Equal(1, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("could not save", StringComparison.Ordinal)));
        PrefsFile.FaultInjector = null;
        StoreScope.Reopen();
        // The file never received 1001 or 2001, so reopening brings back the last value that was
        // saved.
        Assert.Equal(1, PrefsStore.GetInt("CoinsEarned"));
    }
}

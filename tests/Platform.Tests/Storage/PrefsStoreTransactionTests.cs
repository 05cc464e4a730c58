/*
 * Checks that a group of preference changes is kept whole or not at all, both in the store's cache
 * and in its file. The constructor saves three known values, and the tests change them inside
 * PrefsStore.Transaction or BeginTransaction. Failures come from the body, from an abandoned scope
 * or from PrefsFile.FaultInjector, which can refuse a named operation. AssertUntouched then
 * compares the store with the starting values, before and after a reopen.
 */
using Microsoft.Data.Sqlite;
using Skirmish.Platform.Storage;

namespace Skirmish.Platform.Tests.Storage;

public sealed class PrefsStoreTransactionTests : IDisposable
{
    private readonly StoreScope _scope = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each one. The _scope
    /// initializer runs earlier still, so the host and its empty folder are ready for these writes.
    /// </summary>
    public PrefsStoreTransactionTests()
    {
        PrefsStore.SetInt("CoinsEarned", 2500);
        PrefsStore.SetInt("AkPurchased", 0);
        PrefsStore.SetString("vekt.game.username", "Ann");
    }

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void A_committed_group_lands_whole()
    {
        var kept = PrefsStore.Transaction(() =>
        {
            // The read inside the group sees 2500, so 500 is what gets committed.
            PrefsStore.SetInt("CoinsEarned", PrefsStore.GetInt("CoinsEarned") - 2000);
            PrefsStore.SetInt("AkPurchased", 1);
        });
        StoreScope.Reopen();

        Assert.True(kept);
        Assert.Equal(500, PrefsStore.GetInt("CoinsEarned"));
        Assert.Equal(1, PrefsStore.GetInt("AkPurchased"));
    }

    public static TheoryData<string> Failures => new()
    {
        "body throws",
        "scope disposed without commit",
        "inner group abandoned",
        "file refuses a write",
        "file refuses the commit",
        "file refuses to begin",
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_group_leaves_nothing_in_the_cache_or_the_file(string failure)
    {
        var before = _scope.RawRows();
        var writes = 0;

        // DeleteAll followed by one write leaves the group with a single key, so any leak into the
        // cache or the file is easy to see.
        void Body()
        {
            // Every kind of change, and reads inside the group see the group's own writes.
            PrefsStore.SetInt("CoinsEarned", 500);
            PrefsStore.SetInt("AkPurchased", 1);
            PrefsStore.SetFloat("new.float", 1f);
            PrefsStore.DeleteKey("vekt.game.username");
            Assert.Equal(500, PrefsStore.GetInt("CoinsEarned"));
            PrefsStore.DeleteAll();
            PrefsStore.SetString("after.clear", "x");
        }

        // Remains null when no result is returned, as with a throwing body or a disposed scope.
        // The later check therefore rejects only true and accepts both null and false.
        bool? result = null;
        switch (failure)
        {
            case "body throws":
                // The group is undone, but the body's exception still reaches the caller.
                Assert.Throws<InvalidOperationException>(() => PrefsStore.Transaction(() =>
                {
                    Body();
                    throw new InvalidOperationException("boom");
                }));
                break;
            case "scope disposed without commit":
                // Leaving the using block without calling Commit is what abandons this group.
                using (PrefsStore.BeginTransaction())
                {
                    Body();
                }

                break;
            case "inner group abandoned":
                result = PrefsStore.Transaction(() =>
                {
                    PrefsStore.SetInt("CoinsEarned", 1);
                    try
                    {
                        PrefsStore.Transaction(() =>
                        {
                            Body();
                            throw new InvalidOperationException("inner");
                        });
                    }
                    catch (InvalidOperationException)
                    {
                        // The caller swallows the inner failure; the outer group must still fail.
                    }
                });
                break;
            case "file refuses a write":
                // The counter rises only for upserts, because the name is tested first. The second
                // one fails, so the group breaks after one write has already gone through.
                PrefsFile.FaultInjector = op => op == "upsert" && ++writes == 2 ? new SqliteException("disk I/O error", 10) : null;
                result = PrefsStore.Transaction(Body);
                break;
            case "file refuses the commit":
                PrefsFile.FaultInjector = op => op == "commit" ? new SqliteException("database or disk is full", 13) : null;
                result = PrefsStore.Transaction(Body);
                break;
            default:
                PrefsFile.FaultInjector = op => op == "begin" ? new SqliteException("database is locked", 5) : null;
                result = PrefsStore.Transaction(Body);
                break;
        }

        Assert.NotEqual(true, result);
        // This reads the cache while the fault is still active, so the rollback must not depend on
        // the file working again.
        AssertUntouched();
        PrefsFile.FaultInjector = null;
        // The file is compared row by row with its state before the group, and then once more
        // through the store after a reopen.
        Assert.Equal(before, _scope.RawRows());
        StoreScope.Reopen();
        AssertUntouched();

        // The store still works after the failure.
        PrefsStore.SetInt("CoinsEarned", 7);
        StoreScope.Reopen();
        Assert.Equal(7, PrefsStore.GetInt("CoinsEarned"));
    }

    [Fact]
    public void A_failure_reported_by_the_file_is_logged()
    {
        PrefsFile.FaultInjector = op => op == "commit" ? new SqliteException("database or disk is full", 13) : null;

        Assert.False(PrefsStore.Transaction(() => PrefsStore.SetInt("CoinsEarned", 0)));
        Assert.True(StoreScope.Errored("none of them were kept"));
    }

    [Fact]
    public void Closing_with_a_group_open_drops_it()
    {
        var scope = PrefsStore.BeginTransaction();
        PrefsStore.SetInt("CoinsEarned", 0);
        PrefsStore.Close();

        // Close has already dropped the group, so a late Commit reports false instead of throwing
        // or saving the 0.
        Assert.False(scope.Commit());
        Assert.Equal(2500, PrefsStore.GetInt("CoinsEarned"));
        Assert.True(StoreScope.Warned("still open"));
    }

    private static void AssertUntouched()
    {
        Assert.Equal(2500, PrefsStore.GetInt("CoinsEarned"));
        // The default of -1 tells the stored 0 from a missing row, which matters because the group
        // deletes everything.
        Assert.Equal(0, PrefsStore.GetInt("AkPurchased", -1));
        Assert.Equal("Ann", PrefsStore.GetString("vekt.game.username"));
        Assert.False(PrefsStore.HasKey("new.float"));
        Assert.False(PrefsStore.HasKey("after.clear"));
    }
}

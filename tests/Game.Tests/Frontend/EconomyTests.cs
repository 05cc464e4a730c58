/*
 * Checks the rules for the two coin balances and for the manager that lives as long as one run.
 * CareerEconomy.RecordLevelWon reads the chosen level, the highest unlocked level and the coins
 * from PrefsStore, so each test stores them first and then compares the return value with what was
 * saved. The other balance is kept by GameManager under its own key. Several tests close the store
 * before reading, to check the saved values and not those in memory.
 */
using Microsoft.Data.Sqlite;
using Skirmish.Game.Frontend;
using Skirmish.Platform;
using Skirmish.Platform.Storage;

namespace Skirmish.Game.Tests.Frontend;

public class EconomyTests
{
    [Theory]
    [InlineData(1, 1, 0, 2, 1000)] // first clear of level 1
    [InlineData(9, 9, 4000, 10, 5000)] // first clear of level 9 opens the last level
    [InlineData(10, 10, 9000, 10, 9000)] // the last level never pays
    [InlineData(3, 5, 2000, 5, 2000)] // a replay
    [InlineData(4, 4, 500, 5, 1500)]
    [InlineData(6, 5, 100, 5, 100)] // a level beyond the unlocked one (a tampered store)
    [InlineData(0, 0, 0, 0, 0)] // no level chosen: nothing was cleared
    public void Only_the_first_clear_of_the_highest_unlocked_level_pays(int selected, int unlocked, int coins, int unlockedAfter, int coinsAfter)
    {
        using var host = new HeadlessHost();
        PrefsStore.SetInt("LevelSelected", selected);
        PrefsStore.SetInt("LevelInfo", unlocked);
        PrefsStore.SetInt("CoinsEarned", coins);

        // A win pays when the selected level equals the unlocked one and lies between 1 and 9:
        // 1000 coins and one more level. Clearing level 4 with 500 coins gives level 5 and 1500,
        // while 3 of 5 or 10 of 10 changes nothing.
        var paid = CareerEconomy.RecordLevelWon();

        Assert.Equal(coinsAfter != coins, paid);
        PrefsStore.Close();
        Assert.Equal(unlockedAfter, PrefsStore.GetInt("LevelInfo"));
        Assert.Equal(coinsAfter, PrefsStore.GetInt("CoinsEarned"));
    }

    [Fact]
    public void A_replayed_clear_pays_nothing()
    {
        using var host = new HeadlessHost();
        PrefsStore.SetInt("LevelSelected", 2);
        PrefsStore.SetInt("LevelInfo", 2);

        Assert.True(CareerEconomy.RecordLevelWon());
        // The first win raised LevelInfo to 3 while LevelSelected is still 2, so the same call now
        // counts as a replay.
        Assert.False(CareerEconomy.RecordLevelWon());
        Assert.Equal(3, PrefsStore.GetInt("LevelInfo"));
        Assert.Equal(1000, PrefsStore.GetInt("CoinsEarned"));
    }

    [Fact]
    public void A_reward_the_store_refuses_changes_neither_the_unlock_nor_the_balance()
    {
        using var host = new HeadlessHost();
        PrefsStore.SetInt("LevelSelected", 4);
        PrefsStore.SetInt("LevelInfo", 4);
        PrefsStore.SetInt("CoinsEarned", 300);
        // The writes themselves pass and the commit fails, so the unlock and the coins must be
        // undone together.
        PrefsFile.FaultInjector = op => op == "commit" ? new SqliteException("database or disk is full", 13) : null;
        try
        {
            Assert.False(CareerEconomy.RecordLevelWon());
        }
        finally
        {
            PrefsFile.FaultInjector = null;
        }

        Assert.Equal(4, PrefsStore.GetInt("LevelInfo"));
        Assert.Equal(300, PrefsStore.GetInt("CoinsEarned"));
        Assert.True(Log.Contains(LogLevel.Error, "The reward for clearing level 4 could not be saved; it will be paid on the next clear."));
        // Reading again after a close shows that the store, too, still holds the old level and
        // balance.
        PrefsStore.Close();
        Assert.Equal(4, PrefsStore.GetInt("LevelInfo"));
        Assert.Equal(300, PrefsStore.GetInt("CoinsEarned"));
    }

    [Theory]
    [InlineData(100, 500, false, -400)]
    [InlineData(100, 500, true, 600)]
    [InlineData(0, 0, true, 0)]
    public void SetCoin_moves_the_second_balance_without_a_floor(int before, int coins, bool increment, int after)
    {
        using var host = new HeadlessHost();
        // This balance uses the key "coins", apart from the career's "CoinsEarned", which the last
        // check finds still at zero. Taking 500 from 100 gives -400, as nothing stops it at zero.
        PrefsStore.SetInt("coins", before);

        GameManager.Instance.SetCoin(coins, increment);

        Assert.Equal(after, GameManager.Instance.GetCoin());
        Assert.Equal(after, PrefsStore.GetInt("coins"));
        GameManager.Instance.RestCoin();
        Assert.Equal(0, PrefsStore.GetInt("coins"));
        Assert.Equal(0, PrefsStore.GetInt("CoinsEarned"));
    }

    [Fact]
    public void The_manager_is_one_per_run_and_a_new_run_starts_clean()
    {
        // Declared outside both hosts so that the first run's manager can be compared with the
        // second's.
        GameManager first;
        using (new HeadlessHost())
        {
            first = GameManager.Instance;
            first.DeadEnemiesCounter = 7;
            first.IsFromGameplay = true;
            Assert.Same(first, GameManager.Instance);
            Assert.Equal("coins", first.COIN);
            Assert.Equal(20, first.TotalLevels);
            Assert.True(first.isToturial);
        }

        using (new HeadlessHost())
        {
            // A new host brings a new manager, and neither the kill counter of 7 nor the raised
            // flag carries over to it.
            Assert.NotSame(first, GameManager.Instance);
            Assert.Equal(0, GameManager.Instance.DeadEnemiesCounter);
            Assert.False(GameManager.Instance.IsFromGameplay);
        }
    }
}

using Skirmish.Platform;
using Skirmish.Platform.Storage;

namespace Skirmish.Game.Frontend;

/// <summary>
/// The career's money rules. Each rule changes two keys, and both land in one store transaction: a crash or a
/// refused write never leaves coins paid without the unlock, or taken without the gun.
/// </summary>
public static class CareerEconomy
{
    public const int LevelCount = 10;
    public const int FirstClearReward = 1000;
    public const int Ak47Price = 2000;

    /// <summary>
    /// A won career level: the first clear of the highest unlocked level (1 to 9) unlocks the next and pays
    /// <see cref="FirstClearReward"/>. Replays and level 10 pay nothing. True when it paid.
    /// </summary>
    public static bool RecordLevelWon()
    {
        var selected = PrefsStore.GetInt(ProgressKeys.LevelSelected);
        var unlocked = PrefsStore.GetInt(ProgressKeys.LevelInfo);
        // Level 0 means none was chosen (a scene opened directly): there is nothing to pay for.
        if (selected != unlocked || selected < 1 || selected > LevelCount - 1)
        {
            return false;
        }

        var saved = PrefsStore.Transaction(() =>
        {
            PrefsStore.SetInt(ProgressKeys.LevelInfo, unlocked + 1);
            PrefsStore.SetInt(ProgressKeys.CoinsEarned, PrefsStore.GetInt(ProgressKeys.CoinsEarned) + FirstClearReward);
        });
        if (!saved)
        {
            Log.Error($"The reward for clearing level {selected} could not be saved; it will be paid on the next clear.");
        }

        return saved;
    }

    /// <summary>
    /// Buys the AK47 when the balance covers it and it is not owned yet. True only when this call bought it.
    /// </summary>
    public static bool TryBuyAk47()
    {
        var coins = PrefsStore.GetInt(ProgressKeys.CoinsEarned);
        if (coins < Ak47Price || PrefsStore.GetInt(ProgressKeys.AkPurchased) != 0)
        {
            return false;
        }

        var saved = PrefsStore.Transaction(() =>
        {
            PrefsStore.SetInt(ProgressKeys.CoinsEarned, coins - Ak47Price);
            PrefsStore.SetInt(ProgressKeys.AkPurchased, 1);
        });
        if (!saved)
        {
            Log.Error("The AK47 purchase could not be saved; no coins were taken.");
        }

        return saved;
    }

    public static bool Ak47Owned => PrefsStore.GetInt(ProgressKeys.AkPurchased) == 1;
}

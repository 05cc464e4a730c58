using Skirmish.Platform.Storage;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>The multiplayer coin balance, stored per user name.</summary>
public sealed class VirtualCoin
{
    /// <summary>Balance of a user with nothing stored yet.</summary>
    public int InitialCoins = 1000;

    /// <summary>Score that makes one coin's worth on the results screen.</summary>
    public int CoinScoreValue = 1000;

    /// <summary>The balance last loaded or changed.</summary>
    public int UserCoins;

    /// <summary>The store key of a user's balance.</summary>
    public static string KeyFor(string userName) => $"{userName}.{PropertiesKeys.UserCoins}";

    public void LoadCoins(string userName) => UserCoins = PrefsStore.GetInt(KeyFor(userName), InitialCoins);

    /// <summary>
    /// Adds <paramref name="coins"/> (negative to spend) to the balance stored for <paramref name="userName"/>.
    /// The stored balance of that key is the base, not whatever was loaded last: a staff sign-in never loads its
    /// own balance, and its rewards must not land on another user's total.
    /// </summary>
    public void SetCoins(int coins, string userName)
    {
        var key = KeyFor(userName);
        var sum = unchecked(PrefsStore.GetInt(key, InitialCoins) + coins);
        PrefsStore.SetInt(key, sum);
        UserCoins = sum;
    }
}

namespace Skirmish.Game.Frontend;

/// <summary>Store keys of the career and the front end, spelt exactly as saved games hold them.</summary>
public static class ProgressKeys
{
    /// <summary>Highest unlocked career level, 1 to 10.</summary>
    public const string LevelInfo = "LevelInfo";

    /// <summary>The career level being played, 1 to 10; 0 when none is chosen yet.</summary>
    public const string LevelSelected = "LevelSelected";

    /// <summary>The career coin balance.</summary>
    public const string CoinsEarned = "CoinsEarned";

    /// <summary>1 once the AK47 is bought.</summary>
    public const string AkPurchased = "AkPurchased";

    /// <summary>The multiplayer character, 1 to 4.</summary>
    public const string MultiplayerCharacter = "multiplayerCharacter";

    /// <summary>The multiplayer loadout slot in hand at spawn, 0 to 3.</summary>
    public const string MultiplayerCurrentGun = "MultiplayerCurrentGun";

    /// <summary>
    /// The name of the gun picked on the multiplayer gun screen: the soldier spawns with it in hand. The slot key
    /// above names the loadout's slot, which for most guns is not the gun the player picked.
    /// </summary>
    public const string MultiplayerChosenGun = "MultiplayerChosenGun";

    /// <summary>Variant of the single-player scene; nothing writes it, so it reads 0.</summary>
    public const string GameType = "Game Type";
}

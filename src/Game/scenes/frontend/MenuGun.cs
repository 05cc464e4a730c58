namespace Skirmish.Game.Scenes.Frontend;

/// <summary>What the gun screens say about a gun. Ratings run 0 to 1.</summary>
public readonly record struct MenuGun(string Name, string Kind, float Damage, float FireRate, float Range, float Mobility, int Magazine)
{
    /// <summary>The six guns in the order both gun screens use (gun index 1 to 6).</summary>
    public static readonly MenuGun[] All =
    [
        new("M1911", "Sidearm", 0.35f, 0.40f, 0.30f, 0.95f, 7),
        new("Shotgun", "Pump action", 0.92f, 0.20f, 0.15f, 0.60f, 8),
        new("AK47", "Assault rifle", 0.68f, 0.70f, 0.62f, 0.55f, 30),
        new("M4", "Carbine", 0.56f, 0.80f, 0.66f, 0.68f, 30),
        new("MP5", "Submachine gun", 0.42f, 0.92f, 0.40f, 0.82f, 30),
        new("Sniper", "Bolt-action rifle", 1.00f, 0.10f, 1.00f, 0.30f, 5),
    ];

    /// <summary>The handler name of each gun's button, as both gun screens call them.</summary>
    public static readonly string[] ButtonNames = ["M1911Btn", "ShotgunBtn", "AK47Btn", "M4Btn", "MP5Btn", "SniperBtn"];
}

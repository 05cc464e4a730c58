namespace Skirmish.Platform.Physics;

/// <summary>The numbered layers the game uses, and their names.</summary>
public static class LayerNames
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>The player rig.</summary>
    public const int Player = 8;

    /// <summary>The player's own solid collider, as hit by explosions and enemy fire.</summary>
    public const int PlayerBody = 11;

    /// <summary>Enemy soldiers and their body parts.</summary>
    public const int Soldier = 13;

    /// <summary>Objects that stay put when the world is recentred.</summary>
    public const int NoRecenter = 14;

    /// <summary>The player's lean collider.</summary>
    public const int LeanCollider = 20;

    private static readonly Dictionary<int, string> s_names = new()
    {
        [Default] = "Default",
        [TransparentFX] = "TransparentFX",
        [IgnoreRaycast] = "Ignore Raycast",
        [Water] = "Water",
        [UI] = "UI",
        [Player] = "Player",
        [PlayerBody] = "PlayerBody",
        [Soldier] = "Soldier",
        [NoRecenter] = "NoRecenter",
        [LeanCollider] = "LeanCollider",
    };

    /// <summary>The layer's name, or an empty string for an unnamed or out-of-range layer.</summary>
    public static string NameOf(int layer) => s_names.TryGetValue(layer, out var name) ? name : string.Empty;

    /// <summary>The layer with this name, or -1.</summary>
    public static int LayerOf(string name)
    {
        foreach (var (layer, n) in s_names)
        {
            if (string.Equals(n, name, StringComparison.Ordinal))
            {
                return layer;
            }
        }

        return -1;
    }

    /// <summary>A mask of the named layers; unknown names are logged and left out.</summary>
    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = LayerOf(name);
            if (layer < 0)
            {
                Log.Warning($"Unknown layer name '{name}' left out of the mask.");
                continue;
            }

            mask |= 1 << layer;
        }

        return mask;
    }
}

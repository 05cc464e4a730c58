using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>One multiplayer weapon. Its place in the settings' weapon list is the gun id every peer uses.</summary>
public sealed class tk_GunInfo
{
    /// <summary>Display name; also the key weapons are looked up by.</summary>
    public string Name = string.Empty;

    public GunType Type = GunType.Machinegun;

    /// <summary>Damage per bullet or blast.</summary>
    public int Damage;

    /// <summary>Seconds between shots.</summary>
    public float FireRate = 0.1f;

    /// <summary>Seconds per reload.</summary>
    public float ReloadTime = 2.5f;

    /// <summary>Stat shown in the loadout.</summary>
    public int Range;

    /// <summary>Stat shown in the loadout.</summary>
    public int Accuracy;

    /// <summary>Speed penalty while held.</summary>
    public int Weight;

    /// <summary>Template of the ground model made when the gun is thrown; empty for none.</summary>
    public string PickUpPrefab = string.Empty;

    /// <summary>HUD and kill-feed icon.</summary>
    public Sprite? GunIcon;

    /// <summary>A copy a gun may change (its fire mode) without touching the catalogue.</summary>
    public tk_GunInfo Copy() => (tk_GunInfo)MemberwiseClone();

    public override string ToString() => $"{Name} ({Type})";
}

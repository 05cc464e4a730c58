using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>The weapon HUD of the local soldier, as <see cref="SoldierHud"/> builds it.</summary>
public sealed record SoldierHudParts(
    Canvas Canvas,
    tk_UCrosshair Crosshair,
    tk_WeaponsUI Ammo,
    tk_WeaponLoadoutUI Loadout,
    tk_LeftNotices Notices,
    tk_DamageIndicator Indicator,
    tk_TouchPad Pad,
    tk_Joystick Stick,
    tk_FireButton Fire,
    tk_WeaponMobileSwitcher Switcher);

namespace Skirmish.Game.Content;

/// <summary>How far a shot throws the weapon in the view, degrees: up, to the side, and rolled.</summary>
public readonly record struct WeaponKick(float Up, float Side, float Roll);

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>The gun in hand's spread, as the crosshair shows it.</summary>
public interface ISpreadSource
{
    /// <summary>The spread now (it grows as the gun fires and settles back).</summary>
    float CurrentSpread { get; }

    /// <summary>The spread at rest.</summary>
    float BaseSpread { get; }
}

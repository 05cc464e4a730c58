namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>One hit box of a target: what a bullet or a knife strikes, with its bonus.</summary>
public interface IGunHitBox
{
    /// <summary>Whose hit box this is; null leaves the hit without damage.</summary>
    IGunTarget? Target { get; }

    /// <summary>Added to the damage of a hit here.</summary>
    float Bonus { get; }

    bool IsHead { get; }
}

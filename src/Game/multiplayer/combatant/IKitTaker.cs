namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>What a supply kit needs of the soldier who walks into it: his health, and where its contents go.</summary>
public interface IKitTaker
{
    float health { get; }

    float maxHealth { get; }

    /// <summary>A medical kit's points.</summary>
    void OnPickUp(int amount);

    /// <summary>An ammunition kit's contents, for the gun in hand.</summary>
    void OnKitAmmo(int bullets, int clips, int projectiles);
}

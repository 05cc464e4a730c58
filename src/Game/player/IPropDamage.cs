namespace Skirmish.Game.Player;

/// <summary>A prop that shots can damage (breakables, barrels, mines): the damage alone.</summary>
public interface IPropDamage
{
    void ApplyDamage(float damage);
}


namespace Skirmish.Game.Player.Effects;

/// <summary>A component on a pooled object that puts itself back to its first state when the pool reuses it.</summary>
public interface IPoolReset
{
    void ResetForReuse();
}

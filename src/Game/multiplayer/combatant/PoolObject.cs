using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>One ring of pooled copies of a template, handed out in turn.</summary>
public sealed class PoolObject
{
    public string Name = string.Empty;

    /// <summary>Template name the copies are made from.</summary>
    public string Prefab = string.Empty;

    public List<GameObject> PoolList = new();

    /// <summary>The copy handed out next.</summary>
    public int CurrentPool;
}

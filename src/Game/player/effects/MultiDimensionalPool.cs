using Skirmish.Platform;

namespace Skirmish.Game.Player.Effects;

/// <summary>One kind of pooled object: the template copied at level start and the copies handed out in turn.</summary>
public sealed class MultiDimensionalPool
{
    public GameObject? obj;
    public int poolSize;

    /// <summary>The next copy to hand out; wraps to 0 after the last.</summary>
    public int nextActive;

    /// <summary>The copies' colliders ignore the player's capsule.</summary>
    public bool ignorePlayerCollision;

    public List<GameObject> pooledObjs = new();
}

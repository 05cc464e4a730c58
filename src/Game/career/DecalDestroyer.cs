using Skirmish.Platform;

namespace Skirmish.Game.Career;

/// <summary>
/// Removes a decal <see cref="lifeTime"/> seconds after it appears: back to the decal pool when pooled,
/// otherwise destroyed.
/// </summary>
public sealed class DecalDestroyer : Behaviour
{
    /// <summary>The single-player scene's parent object for pooled decals.</summary>
    public const string PoolName = "Decal Pool";

    public bool Pooled = true;
    public float lifeTime = 5f;

    protected override void OnEnabled() => Invoke(nameof(Disable), lifeTime);

    // A pooled decal is taken out again later; a timer left over from its last use must not cut the new one short.
    protected override void OnDisabled() => CancelInvoke(nameof(Disable));

    public void Disable()
    {
        if (!Pooled)
        {
            Destroy(GameObject);
            return;
        }

        var pool = GameObject.Find(PoolName);
        if (pool == null)
        {
            Log.Warning($"DecalDestroyer: no \"{PoolName}\" in the scene; the decal is hidden where it is.");
        }
        else
        {
            Transform.SetParent(pool.Transform, true);
        }

        GameObject.SetActive(false);
    }
}

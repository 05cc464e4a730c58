using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Player.Effects;

/// <summary>
/// On a bullet mark's visible child: keeps the mark for <see cref="markDuration"/> seconds, fades it over as many
/// again, then puts the mark object back under the pool and hides it for the pool's rotation to reuse.
/// </summary>
public sealed class FadeOutDecals : Behaviour, IPoolReset
{
    public int markDuration = 10;
    public float startTime;
    public Color tempColor = Color.White;
    public GameObject? parentObj;
    public Transform? parentObjTransform;
    public Decal? decal;

    public void InitializeDecal()
    {
        parentObjTransform = Transform.Parent;
        parentObj = parentObjTransform != null ? parentObjTransform.GameObject : null;
        if (decal == null)
        {
            decal = GameObject.GetComponent<Decal>();
        }

        startTime = Time.TimeSinceStart + markDuration;
        if (decal != null)
        {
            tempColor = decal.Color with { A = 1f };
            decal.Color = tempColor;
        }
    }

    public void ResetForReuse() => InitializeDecal();

    protected override void OnFrame()
    {
        var now = Time.TimeSinceStart;
        if (now <= startTime)
        {
            return;
        }

        if (decal != null)
        {
            tempColor = decal.Color with { A = Math.Clamp(decal.Color.A - Time.DeltaTime, 0f, 1f) };
            decal.Color = tempColor;
        }

        if (now > startTime + markDuration)
        {
            ReturnToPool();
        }
    }

    /// <summary>Puts the mark object back under the pool, hidden, with the decal still its child.</summary>
    public void ReturnToPool()
    {
        var mark = parentObj != null ? parentObj : GameObject;
        if (decal != null && parentObjTransform != null && Transform.Parent != parentObjTransform)
        {
            Transform.SetParent(parentObjTransform, true);
        }

        var pool = OrbObjectPool.instance;
        if (pool != null)
        {
            mark.Transform.SetParent(pool.Transform, true);
        }

        mark.SetActive(false);
    }
}

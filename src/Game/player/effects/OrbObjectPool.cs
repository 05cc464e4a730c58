using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Player.Effects;

/// <summary>
/// The scene's one object pool: marks, shells, projectiles and pooled props are copied once at level start and
/// handed out in strict rotation, so a pool of n reuses its oldest copy on the n + 1-th request. A reused copy is
/// brought back under the pool and reset first, wherever it was stuck.
/// </summary>
public sealed class OrbObjectPool : Behaviour
{
    private static OrbObjectPool? s_instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    public static OrbObjectPool? instance => s_instance != null ? s_instance : null;

    /// <summary>The pool index used everywhere is the position in this list; index 0 means "not pooled".</summary>
    public List<MultiDimensionalPool> objRegistry = new();

    public Collider? FPSWalkerCapsule;

    private bool _built;

    protected override void OnCreated() => s_instance = this;

    protected override void OnStarted() => Build();

    protected override void OnDestroyed()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    /// <summary>Creates every record's copies (once); spawning before start builds them on demand.</summary>
    public void Build()
    {
        if (_built)
        {
            return;
        }

        _built = true;
        foreach (var record in objRegistry)
        {
            if (record.obj == null)
            {
                continue;
            }

            for (var i = 0; i < record.poolSize; i++)
            {
                var copy = Instantiate(record.obj);
                copy.Transform.Position = Transform.Position;
                copy.Transform.Rotation = Transform.Rotation;
                if (record.ignorePlayerCollision && FPSWalkerCapsule != null)
                {
                    foreach (var col in copy.GetComponentsInChildren<Collider>(true))
                    {
                        Physics.IgnoreCollision(col, FPSWalkerCapsule);
                    }
                }

                copy.SetActive(false);
                copy.Transform.SetParent(Transform, true);
                record.pooledObjs.Add(copy);
            }
        }
    }

    public GameObject? SpawnPooledObj(int objRegIndex, System.Numerics.Vector3 spawnPosition, System.Numerics.Quaternion spawnRotation)
    {
        Build();
        if (objRegIndex < 0 || objRegIndex >= objRegistry.Count)
        {
            Log.Warning($"Object pool has no record {objRegIndex}; nothing spawned.");
            return null;
        }

        var record = objRegistry[objRegIndex];
        if (record.pooledObjs.Count == 0)
        {
            Log.Warning($"Object pool record {objRegIndex} holds no objects; nothing spawned.");
            return null;
        }

        if (record.nextActive >= record.pooledObjs.Count)
        {
            record.nextActive = 0;
        }

        var obj = record.pooledObjs[record.nextActive];
        record.nextActive = (record.nextActive + 1) % record.pooledObjs.Count;
        if (obj == null)
        {
            Log.Warning($"Object pool record {objRegIndex} lost an object; nothing spawned.");
            return null;
        }

        // The oldest copy may still be stuck in the world: bring it home and reset it before its new use.
        obj.SetActive(false);
        obj.Transform.SetParent(Transform, true);
        foreach (var reset in obj.GetComponentsInChildren<IPoolReset>(true))
        {
            reset.ResetForReuse();
        }

        obj.Transform.Position = spawnPosition;
        obj.Transform.Rotation = spawnRotation;
        obj.SetActive(true);
        return obj;
    }

    public GameObject? RecyclePooledObj(int objRegIndex, GameObject obj)
    {
        if (objRegIndex < 0 || objRegIndex >= objRegistry.Count || !objRegistry[objRegIndex].pooledObjs.Contains(obj))
        {
            Log.Warning($"'{obj.Name}' is not in object pool record {objRegIndex}; it is only hidden.");
            obj.SetActive(false);
            return obj;
        }

        obj.Transform.SetParent(Transform, true);
        obj.SetActive(false);
        return obj;
    }

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public OrbObjectPool? instance;
    }
}

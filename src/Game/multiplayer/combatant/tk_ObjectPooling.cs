using System.Numerics;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The scene's pools of reusable objects (bullets, decals), each a ring: a copy still in use is taken again once
/// every other copy has been handed out, so a pool's size bounds how many of its objects exist at once.
/// </summary>
public sealed class tk_ObjectPooling : tk_KitComponent
{
    private static readonly EngineStatic<tk_ObjectPooling?> s_instance = new();

    public List<PreRegister> RegistreOnStart = new();

    public List<PoolObject> PoolObjectList = new();

    /// <summary>The scene's pool, found on first use.</summary>
    public static tk_ObjectPooling? Instance
    {
        get
        {
            if (s_instance.Value == null)
            {
                s_instance.Value = GameObject.FindObjectOfType<tk_ObjectPooling>();
            }

            return s_instance.Value;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Value = this;
        foreach (var entry in RegistreOnStart)
        {
            RegisterObject(entry.Name, entry.Prefab, entry.Lenght);
        }
    }

    /// <summary>Makes a ring of <paramref name="count"/> inactive copies of a template under the pool.</summary>
    public void RegisterObject(string name, string prefab, int count)
    {
        if (!Templates.Exists(prefab))
        {
            Log.Error($"Object {name} has no template '{prefab}' to pool.");
            return;
        }

        var pool = new PoolObject { Name = name, Prefab = prefab };
        for (var i = 0; i < Math.Max(1, count); i++)
        {
            pool.PoolList.Add(MakeCopy(prefab));
        }

        PoolObjectList.Add(pool);
    }

    /// <summary>Whether a pool of that name was registered.</summary>
    public bool Has(string name)
    {
        foreach (var entry in PoolObjectList)
        {
            if (string.Equals(entry.Name, name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Places, activates and returns the next copy of the named pool; null (and an error) for an unknown name.</summary>
    public GameObject? Instantiate(string name, Vector3 position, Quaternion rotation)
    {
        PoolObject? pool = null;
        foreach (var entry in PoolObjectList)
        {
            if (string.Equals(entry.Name, name, StringComparison.Ordinal))
            {
                pool = entry;
                break;
            }
        }

        if (pool is null || pool.PoolList.Count == 0)
        {
            Log.Error($"Object {name} has not been register for pooling.");
            return null;
        }

        var item = pool.PoolList[pool.CurrentPool];
        if (item == null)
        {
            item = MakeCopy(pool.Prefab);
            pool.PoolList[pool.CurrentPool] = item;
        }

        // A decal left on a moving object comes home before it is used again.
        if (item.Transform.Parent != Transform)
        {
            item.Transform.SetParent(Transform, false);
        }

        item.SetActive(false);
        item.Transform.SetPositionAndRotation(position, rotation);
        item.SetActive(true);
        pool.CurrentPool = (pool.CurrentPool + 1) % pool.PoolList.Count;
        return item;
    }

    private GameObject MakeCopy(string prefab)
    {
        var copy = Templates.InstantiateUnder(prefab, Transform, go => go.SetActive(false))!;
        copy.SetActive(false);
        return copy;
    }
}

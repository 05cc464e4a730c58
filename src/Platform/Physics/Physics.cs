using System.Numerics;

namespace Skirmish.Platform.Physics;

/// <summary>
/// World-wide physics settings and queries. Every query takes a layer mask (default: every layer but
/// "Ignore Raycast") and a trigger rule. A ray or shape cast that starts inside a collider ignores that collider.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but 2, "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerNames.IgnoreRaycast);

    public const int AllLayers = -1;

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private static uint[] s_layerIgnores => S.layerIgnores;

    private static HashSet<(int, int)> s_ignoredPairs => S.ignoredPairs;

    /// <summary>For each collider in an ignored pair, the other colliders it is paired with.</summary>
    private static Dictionary<int, HashSet<int>> s_pairPartners => S.pairPartners;

    public static Vector3 Gravity
    {
        get => S.Gravity;
        set => S.Gravity = value;
    }

    /// <summary>What <see cref="QueryTriggers.Default"/> means: hit triggers or not. True by default.</summary>
    public static bool QueriesHitTriggers
    {
        get => S.QueriesHitTriggers;
        set => S.QueriesHitTriggers = value;
    }

    // ---- collision rules ----

    /// <summary>Turns collisions and contacts between two layers off (or back on). Out-of-range layers are logged and ignored.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31)
        {
            Log.Error($"IgnoreLayerCollision: layers must be 0 to 31 (got {layerA} and {layerB}).");
            return;
        }

        if (ignore)
        {
            s_layerIgnores[layerA] |= 1u << layerB;
            s_layerIgnores[layerB] |= 1u << layerA;
        }
        else
        {
            s_layerIgnores[layerA] &= ~(1u << layerB);
            s_layerIgnores[layerB] &= ~(1u << layerA);
        }
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB)
        => (uint)layerA <= 31 && (uint)layerB <= 31 && (s_layerIgnores[layerA] & (1u << layerB)) != 0;

    /// <summary>Turns collisions and contacts between two colliders off (or back on).</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null)
        {
            Log.Error("IgnoreCollision needs two live colliders.");
            return;
        }

        var key = Key(a, b);
        if (ignore)
        {
            if (s_ignoredPairs.Add(key))
            {
                Partners(a.InstanceId).Add(b.InstanceId);
                Partners(b.InstanceId).Add(a.InstanceId);
                a.OwnerSystem?.ForgetContacts(a, b);
            }
        }
        else if (s_ignoredPairs.Remove(key))
        {
            Unpartner(a.InstanceId, b.InstanceId);
            Unpartner(b.InstanceId, a.InstanceId);
        }
    }

    /// <summary>How many collider pairs are ignored now.</summary>
    public static int IgnoredPairCount => s_ignoredPairs.Count;

    /// <summary>Drops every ignored pair the collider is in.</summary>
    internal static void ForgetIgnoredPairs(Collider c)
    {
        if (!s_pairPartners.Remove(c.InstanceId, out var partners))
        {
            return;
        }

        foreach (var other in partners)
        {
            s_ignoredPairs.Remove(c.InstanceId < other ? (c.InstanceId, other) : (other, c.InstanceId));
            Unpartner(other, c.InstanceId);
        }
    }

    private static HashSet<int> Partners(int id)
    {
        if (!s_pairPartners.TryGetValue(id, out var set))
        {
            set = new HashSet<int>();
            s_pairPartners[id] = set;
        }

        return set;
    }

    private static void Unpartner(int id, int other)
    {
        if (s_pairPartners.TryGetValue(id, out var set) && set.Remove(other) && set.Count == 0)
        {
            s_pairPartners.Remove(id);
        }
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) => s_ignoredPairs.Count > 0 && s_ignoredPairs.Contains(Key(a, b));

    /// <summary>Moves colliders whose transforms game code changed, so queries see them before the next step.</summary>
    public static void SyncTransforms() => PhysicsSystem.Current?.SyncTransforms();

    // ---- rays ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default)
        => Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>. A zero direction hits nothing.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default)
    {
        hit = default;
        return PhysicsSystem.Current is { } s && s.Raycast(origin, direction, maxDistance, layerMask, triggers, out hit);
    }

    /// <summary>Every collider the ray hits, sorted nearest first; each collider at most once.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default)
        => PhysicsSystem.Current is { } s ? s.RaycastAll(origin, direction, maxDistance, layerMask, triggers) : [];

    /// <summary>
    /// Every collider the ray hits, sorted nearest first, each at most once, into <paramref name="results"/> (cleared
    /// first; nothing is allocated once it has grown). Returns how many.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (PhysicsSystem.Current is { } s)
        {
            s.RaycastAll(origin, direction, maxDistance, layerMask, triggers, results);
        }
        else
        {
            results.Clear();
        }

        return results.Count;
    }

    /// <summary>The first hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default)
    {
        var d = end - start;
        var len = d.Length();
        hit = default;
        return len > 0f && Raycast(start, d / len, out hit, len, layerMask, triggers);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default)
        => Linecast(start, end, out _, layerMask, triggers);

    // ---- shape casts ----

    /// <summary>Sweeps a sphere; the nearest hit. A zero direction hits nothing; colliders the sphere starts in are ignored.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default)
    {
        hit = default;
        return PhysicsSystem.Current is { } s && s.SphereCast(origin, radius, direction, maxDistance, layerMask, triggers, out hit);
    }

    /// <summary>Sweeps a capsule whose cap centres are <paramref name="point1"/> and <paramref name="point2"/>; as <see cref="SphereCast"/>.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default)
    {
        hit = default;
        return PhysicsSystem.Current is { } s && s.CapsuleCast(point1, point2, radius, direction, maxDistance, layerMask, triggers, null, out hit);
    }

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default)
        => CapsuleCast(point1, point2, radius, direction, out _, maxDistance, layerMask, triggers);

    // ---- overlaps ----

    /// <summary>Every collider touching or inside the sphere, each once.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Default)
        => PhysicsSystem.Current is { } s ? s.OverlapSphere(center, radius, layerMask, triggers) : [];

    /// <summary>Every collider touching or inside the box, each once.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Default)
        => PhysicsSystem.Current is { } s ? s.OverlapBox(center, halfExtents, orientation, layerMask, triggers) : [];

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Default)
        => OverlapBox(center, halfExtents, Quaternion.Identity, layerMask, triggers);

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default)
        => PhysicsSystem.Current is { } s && s.CheckSphere(center, radius, layerMask, triggers);

    public static bool CheckCapsule(Vector3 point1, Vector3 point2, float radius, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default)
        => PhysicsSystem.Current is { } s && s.CheckCapsule(point1, point2, radius, layerMask, triggers);

    internal static bool HitsTriggers(QueryTriggers rule) => rule switch
    {
        QueryTriggers.Use => true,
        QueryTriggers.Ignore => false,
        _ => QueriesHitTriggers,
    };

    private static (int, int) Key(Collider a, Collider b)
        => a.InstanceId < b.InstanceId ? (a.InstanceId, b.InstanceId) : (b.InstanceId, a.InstanceId);

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public uint[] layerIgnores = new uint[32];

        public HashSet<(int, int)> ignoredPairs = new();

        public Dictionary<int, HashSet<int>> pairPartners = new();

        public Vector3 Gravity = DefaultGravity;

        public bool QueriesHitTriggers = true;
    }
}

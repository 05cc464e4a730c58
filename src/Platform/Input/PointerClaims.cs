namespace Skirmish.Platform.Input;

/// <summary>
/// Which layer holds each pointer: the UI takes a press first, the touch controls take what it left, and the
/// game's own touch code (a look pad) skips every claimed finger.
/// </summary>
public static class PointerClaims
{
    private static Dictionary<int, object> s_owners => S.owners;

    public static bool IsClaimed(int pointerId) => s_owners.ContainsKey(pointerId);

    public static object? OwnerOf(int pointerId) => s_owners.TryGetValue(pointerId, out var o) ? o : null;

    /// <summary>False if another owner already holds the pointer.</summary>
    public static bool Claim(int pointerId, object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (s_owners.TryGetValue(pointerId, out var current))
        {
            return ReferenceEquals(current, owner);
        }

        s_owners[pointerId] = owner;
        return true;
    }

    /// <summary>Releases the pointer if <paramref name="owner"/> holds it.</summary>
    public static void Release(int pointerId, object owner)
    {
        if (s_owners.TryGetValue(pointerId, out var current) && ReferenceEquals(current, owner))
        {
            s_owners.Remove(pointerId);
        }
    }

    /// <summary>Drops claims on pointers that are no longer down, so a reused finger id starts free.</summary>
    public static void Prune(IReadOnlyList<PointerSample> live)
    {
        ArgumentNullException.ThrowIfNull(live);
        if (s_owners.Count == 0)
        {
            return;
        }

        List<int>? stale = null;
        foreach (var id in s_owners.Keys)
        {
            var found = false;
            foreach (var p in live)
            {
                if (p.Id == id)
                {
                    found = true;
                    break;
                }
            }

            if (!found)
            {
                (stale ??= new()).Add(id);
            }
        }

        if (stale is not null)
        {
            foreach (var id in stale)
            {
                s_owners.Remove(id);
            }
        }
    }

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public Dictionary<int, object> owners = new();
    }
}

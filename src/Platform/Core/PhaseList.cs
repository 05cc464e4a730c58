/*
 * Tracks which behaviours run in each phase through a sorted list, a pending list and a slot kept
 * on the behaviour itself. Add and Remove touch the slots, the pending list and a removal flag;
 * Prepare then brings the sorted list up to date and hands it out. Slots and lists describe the
 * same membership, so they must be changed together.
 */
namespace Skirmish.Platform;

/// <summary>
/// Absent means in neither list, Present means listed or pending, and Removed means still held but
/// dropped at the next Prepare.
/// </summary>
internal enum PhaseSlot : byte
{
    Absent,
    Present,
    Removed,
}

/// <summary>
/// The values index the arrays in PhaseList, so they must run from 0 to PhaseCount - 1.
/// </summary>
internal enum Phase
{
    Frame,
    PhysicsStep,
    AfterFrame,
}

/// <summary>
/// The behaviours that take part in each per-frame phase, sorted by run order and then creation order.
/// Changes made while a phase runs take effect at the next merge, so iteration never sees a list move.
/// </summary>
internal sealed class PhaseList
{
    public const int PhaseCount = 3;

    private readonly List<Behaviour>[] _lists = [new(), new(), new()];
    private readonly List<Behaviour>[] _pending = [new(), new(), new()];
    private static readonly Comparer<Behaviour> s_comparer = Comparer<Behaviour>.Create(Compare);
    private readonly bool[] _hasRemovals = new bool[PhaseCount];

    /// <summary>
    /// Lower Order wins and Serial breaks ties: order -10 with serial 7 sorts before order 0 with
    /// serial 3. Neither value may change while a behaviour is listed, or the binary search in
    /// Prepare would go astray.
    /// </summary>
    public static int Compare(Behaviour a, Behaviour b)
    {
        var c = a.TypeInfo.Order.CompareTo(b.TypeInfo.Order);
        return c != 0 ? c : a.Serial.CompareTo(b.Serial);
    }

    public void Add(Behaviour b)
    {
        if (b.TypeInfo.HasFrame)
        {
            AddTo(Phase.Frame, b);
        }

        if (b.TypeInfo.HasPhysicsStep)
        {
            AddTo(Phase.PhysicsStep, b);
        }

        if (b.TypeInfo.HasAfterFrame)
        {
            AddTo(Phase.AfterFrame, b);
        }
    }

    public void Remove(Behaviour b)
    {
        for (var p = 0; p < PhaseCount; p++)
        {
            if (b.PhaseSlots[p] == PhaseSlot.Present)
            {
                b.PhaseSlots[p] = PhaseSlot.Removed;
                _hasRemovals[p] = true;
            }
        }
    }

    private void AddTo(Phase phase, Behaviour b)
    {
        var p = (int)phase;
        // A behaviour already Present matches no case, so adding it twice does not list it twice.
        switch (b.PhaseSlots[p])
        {
            case PhaseSlot.Removed:
                // Still physically in the list (or pending): just revive it.
                b.PhaseSlots[p] = PhaseSlot.Present;
                break;
            case PhaseSlot.Absent:
                b.PhaseSlots[p] = PhaseSlot.Present;
                _pending[p].Add(b);
                break;
        }
    }

    /// <summary>Folds in additions and drops removals for one phase; call before iterating it.</summary>
    public List<Behaviour> Prepare(Phase phase)
    {
        var p = (int)phase;
        var list = _lists[p];
        if (_hasRemovals[p])
        {
            _hasRemovals[p] = false;
            // Resetting the slot to Absent as the entry leaves lets a later Add queue the
            // behaviour again.
            list.RemoveAll(b =>
            {
                if (b.PhaseSlots[p] == PhaseSlot.Removed)
                {
                    b.PhaseSlots[p] = PhaseSlot.Absent;
                    return true;
                }

                return false;
            });
        }

        var pending = _pending[p];
        if (pending.Count > 0)
        {
            foreach (var b in pending)
            {
                if (b.PhaseSlots[p] != PhaseSlot.Present)
                {
                    // Added then removed before any merge.
                    b.PhaseSlots[p] = PhaseSlot.Absent;
                    continue;
                }

                // BinarySearch returns the complement of the insertion point when there is no
                // match: for orders 0 and 10, a new 5 gives -2, and ~(-2) is index 1.
                var index = list.BinarySearch(b, s_comparer);
                list.Insert(index < 0 ? ~index : index, b);
            }

            pending.Clear();
        }

        // This is the live list, not a copy. A behaviour removed during iteration stays in it,
        // with its slot reading Removed, until the next Prepare.
        return list;
    }

    public int Count(Phase phase) => _lists[(int)phase].Count + _pending[(int)phase].Count;

    public void Clear()
    {
        // Slots are reset before the lists are emptied; one left at Present would make AddTo
        // ignore that behaviour from then on.
        for (var p = 0; p < PhaseCount; p++)
        {
            foreach (var b in _lists[p])
            {
                b.PhaseSlots[p] = PhaseSlot.Absent;
            }

            foreach (var b in _pending[p])
            {
                b.PhaseSlots[p] = PhaseSlot.Absent;
            }

            _lists[p].Clear();
            _pending[p].Clear();
            _hasRemovals[p] = false;
        }
    }
}

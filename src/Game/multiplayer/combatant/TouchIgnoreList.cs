using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The fingers that went down on an on-screen control, which never look, and the finger chosen for looking. Fingers
/// the UI or the touch controls hold count as went-down-on-a-control too.
/// </summary>
public static class TouchIgnoreList
{
    /// <summary>Finger ids pressed on a control; an id leaves when its finger lifts, its control hides or it is no longer down.</summary>
    public static List<int> ActiveIgnoreTouches => S.ignored;

    /// <summary>The look finger, or −1.</summary>
    public static int m_Touch => S.look;

    /// <summary>This frame's fingers (the mouse's left button too, while the cursor is free).</summary>
    public static IReadOnlyList<PointerSample> Pointers
    {
        get
        {
            var s = S;
            if (s.gatheredFrame != Time.FrameCount)
            {
                s.gatheredFrame = Time.FrameCount;
                PointerSample.Gather(s.pointers);
            }

            return s.pointers;
        }
    }

    public static void Add(int id)
    {
        if (S.ignored.Contains(id))
        {
            Log.Warning("Touch " + id + " is already in the list of active touches to ignore!");
            return;
        }

        S.ignored.Add(id);
    }

    public static void Remove(int id)
    {
        if (!S.ignored.Remove(id))
        {
            Log.Warning("Touch " + id + " is not in the list of active touches to ignore!");
        }
    }

    /// <summary>Takes an id out without a warning (a control cancelling its press).</summary>
    public static void Cancel(int id) => S.ignored.Remove(id);

    /// <summary>The finger to look with: the one chosen before while it stays usable, else the first usable one; −1 with none.</summary>
    public static int GetUsableTouch()
    {
        var s = S;
        var pointers = Pointers;

        // Ids no longer down are dropped, so a reused id is free again.
        s.ignored.RemoveAll(id => !IsDown(pointers, id));
        var first = -1;
        var keep = false;
        foreach (var p in pointers)
        {
            if (!p.IsDown || s.ignored.Contains(p.Id) || PointerClaims.IsClaimed(p.Id))
            {
                continue;
            }

            if (first == -1)
            {
                first = p.Id;
            }

            if (p.Id == s.look)
            {
                keep = true;
            }
        }

        s.look = keep ? s.look : first;
        return s.look;
    }

    private static bool IsDown(IReadOnlyList<PointerSample> pointers, int id)
    {
        foreach (var p in pointers)
        {
            if (p.Id == id)
            {
                return p.IsDown;
            }
        }

        return false;
    }

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public readonly List<int> ignored = new();
        public readonly List<PointerSample> pointers = new();
        public int look = -1;
        public long gatheredFrame = -1;
    }
}

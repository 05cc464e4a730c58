namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>
/// The count of one kick votation, by actor number: every member but the player voted on may vote once. It is
/// decided by a majority of the eligible voters; when everybody has voted, or the time is up, without one, the
/// player stays. Every peer keeps the same count from the senders the service stamped, so a new master can
/// close a votation the old one left open.
/// </summary>
public sealed class KickVoteTally
{
    /// <summary>Seconds a votation may stay open before it closes as not kicked.</summary>
    public const double TimeLimit = 30d;

    private readonly HashSet<int> _eligible = new();
    private readonly Dictionary<int, bool> _votes = new();

    public bool IsOpen { get; private set; }

    public int TargetActor { get; private set; }

    public double OpenedAt { get; private set; }

    public int YesCount { get; private set; }

    public int NoCount { get; private set; }

    /// <summary>How many may vote; half of it, rounded down, must be exceeded to decide.</summary>
    public int Voters => _eligible.Count;

    /// <summary>Opens a votation on <paramref name="target"/> among <paramref name="members"/>; false while one is open.</summary>
    public bool Open(int target, IEnumerable<int> members, double now)
    {
        if (IsOpen)
        {
            return false;
        }

        _eligible.Clear();
        _votes.Clear();
        foreach (var m in members)
        {
            if (m != target)
            {
                _eligible.Add(m);
            }
        }

        TargetActor = target;
        YesCount = 0;
        NoCount = 0;
        OpenedAt = now;
        IsOpen = true;
        return true;
    }

    /// <summary>Counts one vote; false (and nothing counted) for a closed votation, a non-voter or a second vote.</summary>
    public bool Vote(int actor, bool yes)
    {
        if (!IsOpen || !_eligible.Contains(actor) || !_votes.TryAdd(actor, yes))
        {
            return false;
        }

        if (yes)
        {
            YesCount++;
        }
        else
        {
            NoCount++;
        }

        return true;
    }

    /// <summary>A member left: the target's leaving kicks, a voter's leaving takes his vote out of the count.</summary>
    public void Left(int actor)
    {
        if (!IsOpen || !_eligible.Remove(actor) || !_votes.Remove(actor, out var yes))
        {
            return;
        }

        if (yes)
        {
            YesCount--;
        }
        else
        {
            NoCount--;
        }
    }

    /// <summary>The decision at <paramref name="now"/>, or <see cref="KickVoteResult.Open"/> while it can still go either way.</summary>
    public KickVoteResult Decide(double now)
    {
        if (!IsOpen)
        {
            return KickVoteResult.Closed;
        }

        var half = Voters / 2;
        if (YesCount > half)
        {
            return KickVoteResult.Kicked;
        }

        if (NoCount > half || YesCount + NoCount >= Voters || now - OpenedAt >= TimeLimit)
        {
            return KickVoteResult.NotKicked;
        }

        return KickVoteResult.Open;
    }

    public void Close()
    {
        IsOpen = false;
        _eligible.Clear();
        _votes.Clear();
    }
}

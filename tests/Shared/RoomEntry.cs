using Skirmish.Protocol;

namespace Skirmish.Testing;

/// <summary>
/// How a scripted player of the load generator gets into its room: the first of each ten creates it, the others
/// join it, and the answers decide whether that worked. One request is out at a time: on a loaded machine an
/// answer can take longer than any fixed retry, and a second request would only be told "already in a room".
/// Shared by the bench and the tests that hold it to account.
/// </summary>
internal sealed class RoomEntry
{
    private const double RetryDelay = 0.5;

    // A request whose answer has not come after this long is sent again (the answer travels reliably, so only a
    // service that dropped the request, over its rate limit, leaves one unanswered).
    private const double AnswerTimeout = 10;

    private readonly string _room;
    private readonly bool _creator;
    private readonly byte _maxPlayers;
    private double _retry;
    private bool _waiting;

    public RoomEntry(string room, bool creator, byte maxPlayers)
    {
        _room = room;
        _creator = creator;
        _maxPlayers = maxPlayers;
    }

    public bool Joined { get; private set; }

    /// <summary>Why getting in failed for good; null while it may still work.</summary>
    public string? Failure { get; private set; }

    /// <summary>Writes the create or join request into <paramref name="w"/> when one is due; false when none is.</summary>
    public bool TryWriteRequest(PacketWriter w, double now)
    {
        ArgumentNullException.ThrowIfNull(w);
        if (Joined || Failure is not null || now < _retry)
        {
            return false;
        }

        _waiting = true;
        _retry = now + AnswerTimeout;
        w.Reset();
        if (_creator)
        {
            w.Write(MessageType.CreateRoom);
            w.WriteString(_room);
            new RoomOptionsData { MaxPlayers = _maxPlayers }.TryWrite(w);
        }
        else
        {
            w.Write(MessageType.JoinRoom);
            w.WriteString(_room);
            w.WriteString(string.Empty);
        }

        return true;
    }

    public void OnJoined()
    {
        Joined = true;
        _waiting = false;
    }

    public void OnFailed(MessageType operation, ErrorCode code, string message, double now)
    {
        switch (code)
        {
            case ErrorCode.AlreadyInRoom:
                // An earlier request got us in; its answer is here or on its way.
                break;
            case ErrorCode.RoomNotFound when _waiting:
                // The creator is not there yet: ask again in a moment.
                _waiting = false;
                _retry = now + RetryDelay;
                break;
            case ErrorCode.RoomNotFound:
                break;
            default:
                Failure = $"{operation} refused: {code} {message}";
                break;
        }
    }
}

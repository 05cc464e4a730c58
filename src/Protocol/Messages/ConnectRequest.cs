namespace Skirmish.Protocol;

/// <summary>The data sent with a connection request: who is connecting, to which application and version.</summary>
public sealed record ConnectRequest(string AppId, string AppVersion, string NickName, string UserId)
{
    public void Write(PacketWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteUInt(Limits.Magic);
        w.WriteInt(Limits.ProtocolVersion);
        w.WriteString(AppId);
        w.WriteString(AppVersion);
        w.WriteString(NickName);
        w.WriteString(UserId);
    }

    /// <summary>Null when the data is not a request of this protocol, or breaks its limits.</summary>
    public static ConnectRequest? TryRead(PacketReader r, out RejectReason reason)
    {
        ArgumentNullException.ThrowIfNull(r);
        reason = RejectReason.BadRequest;
        if (r.ReadUInt() != Limits.Magic || r.Failed)
        {
            return null;
        }

        if (r.ReadInt() != Limits.ProtocolVersion)
        {
            reason = RejectReason.ProtocolMismatch;
            return null;
        }

        var app = r.ReadName();
        var version = r.ReadName();
        if (r.Failed)
        {
            return null;
        }

        var nick = r.ReadOptionalName();
        var user = r.ReadOptionalName();
        if (r.Failed || !r.AtEnd)
        {
            reason = RejectReason.InvalidName;
            return null;
        }

        reason = RejectReason.None;
        return new ConnectRequest(app, version, nick, user);
    }
}

namespace Skirmish.Protocol.Transport;

/// <summary>What a client transport knows of its link's health, counted since it was made.</summary>
public interface ILinkStatistics
{
    /// <summary>Datagrams put on the link (resends included where the transport resends).</summary>
    long PacketsSent { get; }

    /// <summary>Datagrams the link is known to have lost.</summary>
    long PacketsLost { get; }
}

namespace Skirmish.Protocol;

/// <summary>
/// The messages of a <see cref="MessageType.Batch"/>: after the type byte, each as its length (seven-bit groups, low
/// first) and the message itself.
/// </summary>
public static class MessageBatch
{
    /// <summary>Whether <paramref name="packet"/> is a batch of messages rather than one message.</summary>
    public static bool IsBatch(ReadOnlySpan<byte> packet) => packet.Length > 0 && (MessageType)packet[0] == MessageType.Batch;

    /// <summary>
    /// The next message at or after <paramref name="at"/> (start it at 1, just past the type): its start and length.
    /// False at the end, or when what follows is not a well-formed message (an empty one, one that runs past the
    /// end, or a batch inside a batch).
    /// </summary>
    public static bool TryNext(ReadOnlySpan<byte> packet, ref int at, out int start, out int length)
    {
        start = 0;
        length = 0;
        var value = 0;
        for (var shift = 0; at < packet.Length && shift < 35; shift += 7)
        {
            var b = packet[at++];
            value |= (b & 0x7F) << shift;
            if (b < 0x80)
            {
                if (value <= 0 || value > packet.Length - at || (MessageType)packet[at] == MessageType.Batch)
                {
                    return false;
                }

                start = at;
                length = value;
                at += value;
                return true;
            }
        }

        return false;
    }
}

namespace Skirmish.Testing;

/// <summary>Turns well-formed packets into hostile ones; shared by the room service's tests and the fuzz bench.</summary>
internal static class PacketMutator
{
    /// <summary>A random packet, or a seed with bits flipped, cut, grown, its type changed or a length field made extreme.</summary>
    public static byte[] Mutate(Random rng, byte[][] seeds)
    {
        if (rng.Next(4) == 0)
        {
            var junk = new byte[rng.Next(1, 300)];
            rng.NextBytes(junk);
            return junk;
        }

        var packet = (byte[])seeds[rng.Next(seeds.Length)].Clone();
        switch (rng.Next(6))
        {
            case 0:
                for (var i = rng.Next(1, 5); i > 0; i--)
                {
                    packet[rng.Next(packet.Length)] ^= (byte)(1 << rng.Next(8));
                }

                break;
            case 1:
                packet = packet[..rng.Next(1, packet.Length + 1)];
                break;
            case 2:
                var grown = new byte[packet.Length + rng.Next(1, 64)];
                rng.NextBytes(grown);
                packet.CopyTo(grown, 0);
                packet = grown;
                break;
            case 3:
                packet[0] = (byte)rng.Next(256);
                break;
            case 4:
                // Lengths and counts are where parsers break: set a 16-bit field to something extreme.
                if (packet.Length > 3)
                {
                    var at = rng.Next(1, packet.Length - 1);
                    packet[at] = 0xFF;
                    packet[at + 1] = (byte)rng.Next(256);
                }

                break;
            default:
                packet[rng.Next(packet.Length)] = (byte)rng.Next(256);
                break;
        }

        return packet;
    }
}

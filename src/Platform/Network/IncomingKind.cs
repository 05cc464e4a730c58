/*
 * Tags an Incoming, telling the main thread whether Data, Cause or Action applies.
 */
namespace Skirmish.Platform.Network;

internal enum IncomingKind
{
    Packet,
    Disconnected,
    Local,
}

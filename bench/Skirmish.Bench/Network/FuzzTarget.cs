using Skirmish.Platform;
using Skirmish.Platform.Network;

namespace Skirmish.Bench.Network;

/// <summary>The honest players' scene object during a fuzz run: counts the calls it gets and who sent the last marker.</summary>
internal sealed class FuzzTarget : Behaviour
{
    public long Calls { get; private set; }

    public string? LastMarkerFrom { get; private set; }

    public int LastMarker { get; private set; }

    [RemoteCall]
    private void Mark(int n, NetMessageInfo info)
    {
        Calls++;
        if (n >= 1_000_000)
        {
            LastMarker = n;
            LastMarkerFrom = info.Sender?.NickName;
        }
    }
}

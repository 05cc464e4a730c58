using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.RoomServer.Tests;

/// <summary>Counts the frames its engine's Space key is down, and says so once in the local player's properties.</summary>
internal sealed class ReadyKey : Behaviour
{
    public int FramesDown { get; private set; }

    protected override void OnFrame()
    {
        if (!Input.GetKey(Key.Space))
        {
            return;
        }

        if (FramesDown++ == 0 && RoomNetwork.LocalPlayer is { } me)
        {
            me.SetCustomProperties(new PropertyTable { ["Ready"] = true });
        }
    }
}

using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Network;

namespace Skirmish.Bench.Network;

/// <summary>A component with the shape of the game's shot call: weapon, spread, origin, direction, sender.</summary>
public sealed class RemoteCallTarget : Behaviour
{
    public int Shots { get; private set; }

    [RemoteCall]
    private void Fire(int weapon, float spread, Vector3 origin, Quaternion direction, NetMessageInfo info)
    {
        if (weapon >= 0 && spread >= 0 && origin != direction.AsVector4().AsVector3() && info.View is not null)
        {
            Shots++;
        }
    }
}

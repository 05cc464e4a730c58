using System.Numerics;
using Skirmish.Platform;

namespace Skirmish.Game.Player;

/// <summary>Four vectors written by the rig's bob animation; the camera and the weapon pose scale and apply them.</summary>
public sealed class CamAndWeapAnims : Behaviour
{
    public Vector3 camPosAnim;
    public Vector3 camAngleAnim;
    public Vector3 weapPosAnim;
    public Vector3 weapAngleAnim;
}

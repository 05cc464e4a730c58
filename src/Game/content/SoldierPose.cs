using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Animation;

namespace Skirmish.Game.Content;

/// <summary>
/// One key of a soldier clip: a local rotation per humanoid bone and the hips' shift from their rest place
/// (metres for a 1.8 m figure; clips scale it to the figure's height).
/// </summary>
public sealed class SoldierPose
{
    private readonly Quaternion[] _bones = new Quaternion[HumanoidRig.BoneCount];

    public SoldierPose()
    {
        Array.Fill(_bones, Quaternion.Identity);
    }

    public Vector3 HipsOffset { get; set; }

    public Quaternion this[HumanBone bone]
    {
        get => _bones[(int)bone];
        set => _bones[(int)bone] = Quaternion.Normalize(value);
    }

    public SoldierPose Clone()
    {
        var copy = new SoldierPose { HipsOffset = HipsOffset };
        Array.Copy(_bones, copy._bones, _bones.Length);
        return copy;
    }

    /// <summary>Turns a bone further by Euler angles (degrees) in its parent's frame.</summary>
    public SoldierPose Turn(HumanBone bone, float x, float y, float z)
    {
        this[bone] = Quat.Euler(x, y, z) * this[bone];
        return this;
    }

    /// <summary>Sets a bone's local rotation from Euler angles (degrees).</summary>
    public SoldierPose Set(HumanBone bone, float x, float y, float z)
    {
        this[bone] = Quat.Euler(x, y, z);
        return this;
    }

    public SoldierPose Shift(float x, float y, float z)
    {
        HipsOffset += new Vector3(x, y, z);
        return this;
    }
}

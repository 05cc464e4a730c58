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

    /// <summary>The lowest joint of the pose above the figure's feet, for a figure of <paramref name="height"/> metres.</summary>
    public float LowestJoint(float height)
    {
        var k = height / SoldierHold.ReferenceHeight;
        var positions = new Vector3[HumanoidRig.BoneCount];
        var rotations = new Quaternion[HumanoidRig.BoneCount];
        var lowest = float.MaxValue;
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            var i = (int)bone;
            if (HumanoidBuilder.ParentOf(bone) is { } parent)
            {
                positions[i] = positions[(int)parent] + Vector3.Transform(HumanoidBuilder.RestOffset(bone) * height, rotations[(int)parent]);
                rotations[i] = rotations[(int)parent] * _bones[i];
            }
            else
            {
                positions[i] = (HumanoidBuilder.RestOffset(bone) * height) + (HipsOffset * k);
                rotations[i] = _bones[i];
            }

            lowest = MathF.Min(lowest, positions[i].Y);
        }

        return lowest;
    }

    public SoldierPose Shift(float x, float y, float z)
    {
        HipsOffset += new Vector3(x, y, z);
        return this;
    }
}

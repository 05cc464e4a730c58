namespace Skirmish.Platform.Animation;

/// <summary>
/// Which child transforms of a figure are its humanoid bones. The bones face the figure's +Z with +Y up in the
/// rest pose, so a bone's forward is where the figure looks (the head) or points (hands, feet).
/// </summary>
public sealed class HumanoidRig : Component
{
    public static readonly int BoneCount = Enum.GetValues<HumanBone>().Length;

    private readonly Transform?[] _bones = new Transform?[BoneCount];

    /// <summary>Standing height of the figure in metres, as built.</summary>
    public float Height { get; set; } = 1.8f;

    public Transform? GetBoneTransform(HumanBone bone)
    {
        var t = _bones[(int)bone];
        return t != null ? t : null;
    }

    public void SetBone(HumanBone bone, Transform? transform)
    {
        if (transform != null && !transform.IsChildOf(Transform))
        {
            Log.Warning($"Bone {bone} ('{transform.Name}') is not under the rig '{Name}'; ignored.");
            return;
        }

        _bones[(int)bone] = transform;
    }

    /// <summary>Finds each bone below this object by its <see cref="HumanBone"/> name; returns how many were found.</summary>
    public int MapByName()
    {
        var found = 0;
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            var t = Transform.FindDeep(bone.ToString());
            _bones[(int)bone] = t;
            if (t != null)
            {
                found++;
            }
        }

        return found;
    }

    /// <summary>Every mapped bone, root-most first.</summary>
    public IEnumerable<(HumanBone Bone, Transform Transform)> Bones()
    {
        for (var i = 0; i < BoneCount; i++)
        {
            var t = _bones[i];
            if (t != null)
            {
                yield return ((HumanBone)i, t);
            }
        }
    }
}

namespace Skirmish.Platform.Animation;

/// <summary>The bones (or transform paths) a layer is allowed to move. A layer without a mask moves everything.</summary>
public sealed class AvatarMask
{
    private readonly List<(HumanBone Bone, bool WithChildren)> _bones = new();
    private readonly List<(string Path, bool WithChildren)> _paths = new();

    public AvatarMask AddBone(HumanBone bone, bool withChildren = false)
    {
        _bones.Add((bone, withChildren));
        return this;
    }

    public AvatarMask AddPath(string path, bool withChildren = false)
    {
        ArgumentNullException.ThrowIfNull(path);
        _paths.Add((path, withChildren));
        return this;
    }

    /// <summary>The upper body: spine, chest and everything above and along the arms.</summary>
    public static AvatarMask UpperBody() => new AvatarMask().AddBone(HumanBone.Spine, withChildren: true);

    internal bool Includes(Transform target, Transform root, HumanoidRig? rig)
    {
        if (rig != null)
        {
            foreach (var (bone, withChildren) in _bones)
            {
                var t = rig.GetBoneTransform(bone);
                if (t != null && (ReferenceEquals(t, target) || (withChildren && target.IsChildOf(t))))
                {
                    return true;
                }
            }
        }

        foreach (var (path, withChildren) in _paths)
        {
            var t = path.Length == 0 ? root : root.Find(path);
            if (t != null && (ReferenceEquals(t, target) || (withChildren && target.IsChildOf(t))))
            {
                return true;
            }
        }

        return false;
    }
}

using Skirmish.Platform;
using Skirmish.Platform.Animation;

namespace Skirmish.Game.Content;

/// <summary>Marks a soldier's hit collider: what it covers and the bone it rides on.</summary>
public sealed class SoldierBodyPart : Component
{
    /// <summary>The tag every body-part object carries.</summary>
    public const string BodyPartTag = "BodyPart";

    public BodyPartKind Kind { get; internal set; }

    public HumanBone Bone { get; internal set; }
}

namespace Skirmish.Game.Content;

/// <summary>Which kind of body part a soldier's hit collider covers; damage multipliers are chosen by it.</summary>
public enum BodyPartKind
{
    Head,
    Torso,
    Pelvis,
    Arm,
    Leg,
}

namespace Skirmish.Game.Content;

/// <summary>The clicks of a reload, in the order they usually come.</summary>
public enum ReloadPart
{
    MagazineOut,
    MagazineIn,
    Bolt,
}

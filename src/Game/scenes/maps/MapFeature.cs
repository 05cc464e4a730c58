using Skirmish.Platform;

namespace Skirmish.Game.Scenes.Maps;

/// <summary>
/// Marks a built map feature (ladder, jump pad, death zone, supply kit) with what the layout said about it, so the
/// soldier's, health's and item parts of the match find the features by type and take them over.
/// </summary>
public sealed class MapFeature : Behaviour
{
    public MapMarkerKind Kind { get; set; }

    /// <summary>A ladder's height or a jump pad's launch force.</summary>
    public float Value { get; set; }
}

using System.Numerics;
using Skirmish.Game.Scenes.Career.Levels;

namespace Skirmish.Game.Scenes.Maps;

/// <summary>
/// One multiplayer map as the lobby lists it: the name shown, the scene a room loads by its "LevelName", whether
/// it has capture-the-flag bases, and the layout that both builds it and draws its preview.
/// </summary>
public sealed record MapInfo(string SceneName, string DisplayName, string Blurb, LevelPalette Palette, Vector2 HalfExtents, bool HasFlags, Action<MapKit> Layout)
{
    /// <summary>The layout's plan alone: nothing is created in the scene.</summary>
    public MapKit Plan()
    {
        var kit = new MapKit(SceneName, Palette, HalfExtents, build: false);
        Layout(kit);
        return kit;
    }

    /// <summary>Builds the layout into the scene being built and returns its plan.</summary>
    public MapKit Build()
    {
        var kit = new MapKit(SceneName, Palette, HalfExtents, build: true);
        Layout(kit);
        return kit;
    }
}

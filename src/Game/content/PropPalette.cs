/*
 * Holds ready-made colour sets for level props, built once by the static initialisers. Each set is
 * filled by position: after the name come wood, dark wood, metal and concrete on the first row,
 * wall, trim, roof and accent on the second, and foliage, trunk, rock, sand and glass on the
 * third. The thirteen colours share one type, so two swapped arguments still compile and simply
 * give props the wrong colour. Being a record, a palette compares by value, its name included. The
 * list of all sets depends on being initialised after them.
 */
using Skirmish.Platform;

namespace Skirmish.Game.Content;

/// <summary>The colours a level's props are drawn in; each level picks one palette so its props belong together.</summary>
public sealed record PropPalette(
    string Name,
    Color Wood,
    Color WoodDark,
    Color Metal,
    Color Concrete,
    Color Wall,
    Color Trim,
    Color Roof,
    Color Accent,
    Color Foliage,
    Color Trunk,
    Color Rock,
    Color Sand,
    Color Glass)
{
    /// <summary>Green fields and whitewashed farm buildings.</summary>
    public static PropPalette Temperate { get; } = new(
        "Temperate", new(0.70f, 0.50f, 0.30f), new(0.45f, 0.31f, 0.18f), new(0.42f, 0.46f, 0.50f), new(0.62f, 0.62f, 0.60f),
        new(0.85f, 0.82f, 0.74f), new(0.45f, 0.40f, 0.36f), new(0.60f, 0.28f, 0.22f), new(0.25f, 0.42f, 0.62f),
        new(0.30f, 0.52f, 0.28f), new(0.42f, 0.30f, 0.20f), new(0.52f, 0.52f, 0.50f), new(0.62f, 0.56f, 0.40f), new(0.30f, 0.45f, 0.55f));

    /// <summary>Sand, mud brick and sun-bleached paint.</summary>
    public static PropPalette Desert { get; } = new(
        "Desert", new(0.74f, 0.58f, 0.38f), new(0.52f, 0.38f, 0.24f), new(0.55f, 0.50f, 0.44f), new(0.78f, 0.70f, 0.56f),
        new(0.86f, 0.74f, 0.56f), new(0.62f, 0.50f, 0.36f), new(0.72f, 0.55f, 0.40f), new(0.20f, 0.50f, 0.55f),
        new(0.52f, 0.56f, 0.32f), new(0.50f, 0.40f, 0.28f), new(0.72f, 0.60f, 0.46f), new(0.84f, 0.74f, 0.54f), new(0.28f, 0.40f, 0.46f));

    /// <summary>Grey concrete, steel and brick in a city.</summary>
    public static PropPalette Urban { get; } = new(
        "Urban", new(0.60f, 0.46f, 0.32f), new(0.38f, 0.30f, 0.22f), new(0.36f, 0.40f, 0.44f), new(0.55f, 0.56f, 0.57f),
        new(0.62f, 0.36f, 0.28f), new(0.32f, 0.32f, 0.34f), new(0.30f, 0.31f, 0.33f), new(0.80f, 0.62f, 0.16f),
        new(0.33f, 0.47f, 0.30f), new(0.36f, 0.28f, 0.20f), new(0.48f, 0.48f, 0.48f), new(0.58f, 0.54f, 0.44f), new(0.22f, 0.32f, 0.42f));

    /// <summary>Snow, dark pine and painted steel.</summary>
    public static PropPalette Winter { get; } = new(
        "Winter", new(0.58f, 0.44f, 0.30f), new(0.36f, 0.26f, 0.18f), new(0.40f, 0.44f, 0.50f), new(0.70f, 0.72f, 0.75f),
        new(0.78f, 0.80f, 0.82f), new(0.30f, 0.34f, 0.40f), new(0.26f, 0.30f, 0.36f), new(0.70f, 0.20f, 0.18f),
        new(0.22f, 0.38f, 0.30f), new(0.30f, 0.24f, 0.20f), new(0.56f, 0.58f, 0.62f), new(0.90f, 0.92f, 0.95f), new(0.35f, 0.48f, 0.60f));

    /// <summary>Deep greens, wet wood and rusted tin.</summary>
    public static PropPalette Jungle { get; } = new(
        "Jungle", new(0.55f, 0.40f, 0.24f), new(0.34f, 0.24f, 0.14f), new(0.50f, 0.36f, 0.26f), new(0.50f, 0.52f, 0.46f),
        new(0.70f, 0.68f, 0.55f), new(0.36f, 0.30f, 0.22f), new(0.55f, 0.32f, 0.20f), new(0.75f, 0.55f, 0.20f),
        new(0.18f, 0.42f, 0.20f), new(0.36f, 0.26f, 0.16f), new(0.40f, 0.42f, 0.36f), new(0.50f, 0.42f, 0.28f), new(0.25f, 0.38f, 0.36f));

    /// <summary>A dockyard at dusk: dark steel, hazard yellow and oily concrete.</summary>
    public static PropPalette Industrial { get; } = new(
        "Industrial", new(0.55f, 0.44f, 0.32f), new(0.32f, 0.26f, 0.20f), new(0.30f, 0.33f, 0.36f), new(0.45f, 0.46f, 0.47f),
        new(0.52f, 0.52f, 0.50f), new(0.85f, 0.68f, 0.12f), new(0.24f, 0.25f, 0.27f), new(0.18f, 0.34f, 0.55f),
        new(0.30f, 0.40f, 0.28f), new(0.30f, 0.24f, 0.18f), new(0.40f, 0.40f, 0.42f), new(0.50f, 0.47f, 0.40f), new(0.20f, 0.28f, 0.36f));

    /// <summary>
    /// Static initialisers run from top to bottom, so this list has to stay below the palettes it
    /// names; moved above them, it would be filled with nulls. A new palette joins the list only
    /// when it is added here by hand. Temperate sits at index 0 and Industrial at index 5, so
    /// inserting a palette anywhere but at the end shifts the index of those after it.
    /// </summary>
    public static IReadOnlyList<PropPalette> All { get; } = [Temperate, Desert, Urban, Winter, Jungle, Industrial];
}

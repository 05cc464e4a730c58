namespace Skirmish.Game.Scenes.Frontend;

public enum ButtonKind
{
    /// <summary>The way forward (Career, Select).</summary>
    Primary,

    /// <summary>Everything else (Back, Home, small extras).</summary>
    Secondary,

    /// <summary>A tile whose own art carries the colour (levels, guns, characters).</summary>
    Tile,
}

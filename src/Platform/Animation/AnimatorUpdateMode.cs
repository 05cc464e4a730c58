namespace Skirmish.Platform.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time: frozen at time scale 0.</summary>
    Normal,

    /// <summary>Real frame time, for menus and panels that move while the game is paused.</summary>
    UnscaledTime,
}

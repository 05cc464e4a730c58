namespace Skirmish.Platform.Input;

public enum CursorLockMode
{
    /// <summary>The cursor moves freely.</summary>
    None,

    /// <summary>Captured by the game window and hidden: only its movement counts.</summary>
    Locked,

    /// <summary>Kept inside the window but free to move.</summary>
    Confined,
}

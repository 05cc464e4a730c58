namespace Skirmish.Platform;

/// <summary>What a part of the game may ask of time (see <see cref="TimeScaleRequests"/>).</summary>
public enum TimeRequest
{
    /// <summary>Time stands still until the pause is taken back (menus, pause panels, briefings).</summary>
    Pause,

    /// <summary>Time stands still under a decided result (won, lost) until the player leaves it.</summary>
    ResultFreeze,

    /// <summary>Time runs slower, at the scale asked; the physics step shortens with it.</summary>
    SlowMotion,
}

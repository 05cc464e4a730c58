using Skirmish.Platform;

namespace Skirmish.Game.Frontend;

// The component keeps the short lower-case name the scenes know it by.
#pragma warning disable CS8981

/// <summary>
/// Makes the multiplayer settings run their start-up again when this starts, so a character picked since they
/// first started ("multiplayerCharacter") is read afresh.
/// </summary>
public sealed class mys : Behaviour
{
    /// <summary>Set by the multiplayer settings to their start-up; nothing happens until they exist.</summary>
    public static Action? RerunSettingsStartup;

    static mys() => ProcessState.Register(() => RerunSettingsStartup = null);

    protected override void OnStarted()
    {
        var rerun = RerunSettingsStartup;
        if (rerun is null)
        {
            Log.Info("mys: no multiplayer settings to restart yet.");
            return;
        }

        rerun();
    }
}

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
    public static Action? RerunSettingsStartup
    {
        get => S.RerunSettingsStartup;
        set => S.RerunSettingsStartup = value;
    }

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

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public Action? RerunSettingsStartup;
    }
}

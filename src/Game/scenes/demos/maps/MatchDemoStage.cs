namespace Skirmish.Game.Scenes.Demos.Maps;

/// <summary>What a match demo shows once it has joined.</summary>
public enum MatchDemoStage
{
    /// <summary>The map in a team match, the player on the first team.</summary>
    Match,

    /// <summary>The scoreboard held open.</summary>
    Scoreboard,

    /// <summary>The room menu opened with the pause key.</summary>
    Menu,

    /// <summary>Capture the flag with the enemy flag carried.</summary>
    Flag,

    /// <summary>A one-match room's results panel.</summary>
    Results,

    /// <summary>The chat box open over a few lines of talk.</summary>
    Chat,

    /// <summary>The room menu's options page.</summary>
    Options,

    /// <summary>Watching without a team.</summary>
    Spectator,

    /// <summary>The team choice with the class buttons, before joining.</summary>
    Join,
}

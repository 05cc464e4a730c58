namespace Skirmish.Game.Multiplayer.Bots;

/// <summary>What a bot is doing.</summary>
public enum AIAgentState
{
    /// <summary>No enemy in sight: walking to far points of the map.</summary>
    Patrol,

    /// <summary>An enemy seen or last seen: closing in.</summary>
    Follow,

    /// <summary>An enemy in sight and in range: shooting, strafing when hit.</summary>
    Attack,

    /// <summary>Hurt: running to cover away from the enemy and waiting there.</summary>
    Cover,

    Dead,
}

namespace Skirmish.Game.Multiplayer.Bots;

/// <summary>What a "SyncBotStat" call changes; the numbers travel in the call.</summary>
public enum BotStatCommand : byte
{
    /// <summary>The bot killed someone: one kill, and the value as score. Sent by the victim's peer.</summary>
    Kill = 0,

    /// <summary>The bot died: one death.</summary>
    Death = 1,

    /// <summary>A new bot joined, the value is its team.</summary>
    Add = 2,

    /// <summary>The bot left the room.</summary>
    Remove = 3,
}

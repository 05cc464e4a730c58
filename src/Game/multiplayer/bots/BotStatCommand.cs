namespace Skirmish.Game.Multiplayer.Bots;

/// <summary>What a "SyncBotStat" call changes; the numbers travel in the call.</summary>
public enum BotStatCommand : byte
{
    /// <summary>The bot killed someone: one kill and a kill's score. Sent by the peer that saw the kill.</summary>
    Kill = 0,

    /// <summary>The bot died: one death.</summary>
    Death = 1,

    /// <summary>The bot left the room: its record goes.</summary>
    Remove = 2,

    /// <summary>The bot came back as a new networked object: the value is its view id.</summary>
    ViewId = 3,
}

/*
 * Turns a room refusal from the service into the text the player reads. ForRefusal picks the text
 * by error code, and the constants hold wording that other code can share.
 */
using Skirmish.Protocol;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>What the lobby tells the player when the service refuses a room, and when a room cannot be played.</summary>
public static class LobbyMessages
{
    public const string WrongPassword = "Wrong room password";
    public const string PingTooHigh = "Your ping is too high for this room.";
    /// <summary>
    /// {0} is a format slot, so this text has to go through string.Format before it is shown.
    /// </summary>
    public const string UnknownMap = "This room plays a map you do not have ({0}). You left it.";

    /// <summary>
    /// A listed code ignores serverMessage; any other code shows it, or "The server refused: " plus
    /// the code when it is blank.
    /// </summary>
    public static string ForRefusal(ErrorCode code, string serverMessage) => code switch
    {
        ErrorCode.RoomNameTaken => "A room with that name already exists. Pick another name.",
        ErrorCode.RoomFull => "That room is full.",
        ErrorCode.RoomClosed => "That room is closed.",
        ErrorCode.RoomNotFound => "That room no longer exists.",
        ErrorCode.WrongPassword => WrongPassword,
        ErrorCode.ServerFull => "The server has no room for more games right now.",
        _ => string.IsNullOrWhiteSpace(serverMessage) ? "The server refused: " + code : serverMessage,
    };
}

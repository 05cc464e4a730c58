namespace Skirmish.Protocol;

/// <summary>Why the server refused an operation; sent in <see cref="MessageType.OperationFailed"/>.</summary>
public enum ErrorCode : short
{
    Ok = 0,
    InvalidOperation = 1,
    RoomNameTaken = 2,
    RoomNotFound = 3,
    RoomFull = 4,
    RoomClosed = 5,
    WrongPassword = 6,
    NoMatchFound = 7,
    NotInRoom = 8,
    AlreadyInRoom = 9,
    NotAllowed = 10,
    CompareFailed = 11,
    InvalidArguments = 12,
    BufferFull = 13,
    RateLimited = 14,
    ServerFull = 15,
}

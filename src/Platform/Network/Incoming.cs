namespace Skirmish.Platform.Network;

/// <summary>One thing for the main thread to deliver: a message from the service, the end of the connection, or a local callback.</summary>
internal readonly record struct Incoming(IncomingKind Kind, byte[]? Data, DisconnectCause Cause, Action? Action);

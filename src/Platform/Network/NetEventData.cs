namespace Skirmish.Platform.Network;

/// <summary>A raw event: its code, its data and the sender the server stamped.</summary>
public sealed record NetEventData(byte Code, object? Data, int SenderActor, NetPlayer? Sender);

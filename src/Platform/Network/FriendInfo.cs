namespace Skirmish.Platform.Network;

/// <summary>The service's answer for one friend's name.</summary>
public sealed record FriendInfo(string UserId, bool IsOnline, bool IsInRoom, string Room);

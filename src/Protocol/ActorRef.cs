namespace Skirmish.Protocol;

/// <summary>A player of the room, by actor number, as it travels in arguments and properties.</summary>
public readonly record struct ActorRef(int ActorNumber);

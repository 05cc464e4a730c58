namespace Skirmish.Protocol;

/// <summary>Anything that stands for a player (the client's player handle); it travels as an actor number.</summary>
public interface IActorReference
{
    int ActorNumber { get; }
}

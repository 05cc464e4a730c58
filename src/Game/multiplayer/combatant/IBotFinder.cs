using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>The bot registry as the kill camera asks it: a live bot's body by the bot's name, or null.</summary>
public interface IBotFinder
{
    Transform? FindBotBody(string name);
}

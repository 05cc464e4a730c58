/*
 * Numbers the match's phases; an unset field reads as Starting.
 */
namespace Skirmish.Game.Multiplayer.Rooms;

public enum MatchState
{
    Starting = 0,
    Playing = 1,
    Waiting = 2,
    Finishing = 3,
}

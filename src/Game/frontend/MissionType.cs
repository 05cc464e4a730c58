/*
 * Names the mission kinds with explicit numbers; None is the default value.
 */
namespace Skirmish.Game.Frontend;

public enum MissionType
{
    None = 0,
    TimeAttack = 1,
    EscapeMission = 2,
    ScoreMission = 3,
    FreeMode = 4,
}

namespace Skirmish.Game.Career;

/// <summary>How a career level ended, once its result panel is up.</summary>
public enum MissionResult
{
    None = 0,
    Won = 1,
    Lost = 2,
}

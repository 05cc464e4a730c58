namespace Skirmish.Game.Frontend;

/// <summary>How hard the career's soldiers fight; Normal plays every level as it was built.</summary>
public enum CareerDifficulty
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}

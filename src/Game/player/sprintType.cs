namespace Skirmish.Game.Player;

/// <summary>How the sprint button works: held, toggled, or a tap toggles and a long press holds.</summary>
public enum sprintType
{
    hold = 0,
    toggle = 1,
    both = 2,
}

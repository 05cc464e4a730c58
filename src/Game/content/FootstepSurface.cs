namespace Skirmish.Game.Content;

/// <summary>What a footstep lands on (the ground's tag picks it).</summary>
public enum FootstepSurface
{
    Concrete,
    Dirt,
    Metal,
    Wood,
    Water,
}

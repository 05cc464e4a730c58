namespace Skirmish.Game.Frontend;

/// <summary>What the in-game menu needs of the career player.</summary>
public interface IMenuPlayer
{
    bool usePlayerThirst { get; }

    /// <summary>The time scale play resumes at.</summary>
    float menuTime { get; }

    bool paused { get; set; }

    bool menuDisplayed { get; set; }
}

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>Whether a room plays round after round or one match and then returns to the lobby.</summary>
public enum RoundStyle
{
    Rounds = 0,

    // Spelt as rooms already store it.
    OneMacht = 1,
}

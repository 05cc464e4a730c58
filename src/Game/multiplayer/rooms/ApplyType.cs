namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>What a <see cref="tk_PrefsLoader"/> fills in.</summary>
public enum ApplyType
{
    // Spelt as the scenes know it.
    Toogle = 0,
    Text = 1,
}

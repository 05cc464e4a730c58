namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>One class's guns, by gun id.</summary>
public sealed class PlayerClassLoadOut
{
    public int primary;
    public int secondary = 1;
    public int Knife = 3;
    public int Special = 2;
}

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>A pool the scene asks for when the pool starts.</summary>
public sealed class PreRegister
{
    public string Name = string.Empty;

    /// <summary>Template name.</summary>
    public string Prefab = string.Empty;

    public int Lenght = 10;
}

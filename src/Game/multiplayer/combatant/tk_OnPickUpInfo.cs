using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>A gun taken from the ground: which, what it was, and the ammunition it carried.</summary>
public sealed class tk_OnPickUpInfo
{
    public int ID;
    public GameObject? ItemObject;
    public float Value1;
    public int Clips;
    public int Bullets;
}

using Skirmish.Game.Content;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>Gives a ground gun the model of the gun it holds, once it knows which.</summary>
public sealed class GroundGunLook : Behaviour
{
    protected override void OnStarted()
    {
        if (GetComponent<tk_GunPickUp>() is { CacheGun: { } info } && MultiplayerGunKits.For(info.Name) is { } kit)
        {
            GunModels.Build(kit.Model, Transform);
        }
    }
}

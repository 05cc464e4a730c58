using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Platform.Storage;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>Carries out kicks and remembers why the local player left, for the lobby to tell him.</summary>
public sealed class tk_NetGame : tk_NetHelper
{
    public bool hasPingKick;
    public bool hasAFKKick;

    protected override void OnCreated() => RegisterCallbacks();

    protected override void OnDestroyed() => UnregisterCallbacks();

    /// <summary>Master client only: sends the kick event to that player's actor alone.</summary>
    public void KickPlayer(NetPlayer player)
    {
        if (player is null || !Network.IsMasterClient)
        {
            return;
        }

        Network.RaiseEvent(PropertiesKeys.KickPlayerEvent, null, [player.ActorNumber]);
    }

    public void OnPingKick() => hasPingKick = true;

    public override void OnEvent(NetEventData data)
    {
        if (data.Code != PropertiesKeys.KickPlayerEvent || !Network.InRoom)
        {
            return;
        }

        // Only the master kicks; anyone else's kick event is a forgery.
        if (data.Sender is null || !data.Sender.IsMasterClient)
        {
            Log.Warning($"Kick event from actor {data.SenderActor} ignored: only the master client kicks.");
            return;
        }

        PrefsStore.SetInt("Kick", 1);
        Network.LeaveRoom();
    }
}

namespace Skirmish.Platform.Network;

/// <summary>What a remote call's handler knows about it: who sent it (stamped by the server), when, and through which view.</summary>
public readonly record struct NetMessageInfo(NetPlayer? Sender, double SentServerTime, NetView? View)
{
    /// <summary>The sender's actor number; 0 when the sender has left the room.</summary>
    public int SenderActor => Sender is null ? 0 : Sender.ActorNumber;
}

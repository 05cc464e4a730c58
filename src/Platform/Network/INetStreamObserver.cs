namespace Skirmish.Platform.Network;

/// <summary>
/// A component on a <see cref="NetView"/>'s object that takes part in its stream: the owner writes at the send
/// rate and everyone else reads the same values in the same order.
/// </summary>
public interface INetStreamObserver
{
    void OnSerializeNetView(NetStream stream, NetMessageInfo info);
}

/*
 * The owner writes its pose and health, and the copies read them in the same order. Reading the
 * records does not finish the move: OnFrame applies them to the transform frame by frame.
 */
using Skirmish.Platform;
using Skirmish.Platform.Network;

namespace Skirmish.RoomServer.Tests;

/// <summary>A body kept in step by the transform-sync records, followed by one value of its own.</summary>
internal sealed class SyncedBody : Behaviour, INetStreamObserver
{
    public NetTransformSync Sync { get; } = new() { SendInterval = 1f / 30f };

    public int Health { get; set; } = 100;

    public void OnSerializeNetView(NetStream stream, NetMessageInfo info)
    {
        if (stream.IsWriting)
        {
            Sync.Write(stream, Transform);
            stream.SendNext(Health);
        }
        else
        {
            Sync.Read(stream);
            Health = stream.Receive(Health);
        }
    }

    protected override void OnFrame()
    {
        // The owner is skipped, since its transform is the source of the records.
        if (!GetComponent<NetView>()!.IsMine)
        {
            Sync.Apply(Transform, Time.DeltaTime);
        }
    }
}

using Skirmish.Game.Player.Effects;
using Skirmish.Platform;
using Skirmish.Platform.Audio;

namespace Skirmish.Game.Player;

/// <summary>The shared end of every pickup: its sound at the item, and the item's removal.</summary>
internal static class PickupSounds
{
    /// <param name="poolIndex">The object pool record the item came from, or 0: a pooled item goes back, not away.</param>
    public static void Taken(Component item, AudioClip? sound, bool remove, int poolIndex = 0)
    {
        if (sound != null)
        {
            AudioSource.PlayClipAtPoint(sound, item.Transform.Position, 0.75f);
        }

        if (!remove)
        {
            return;
        }

        var pool = OrbObjectPool.instance;
        if (poolIndex != 0 && pool != null)
        {
            pool.RecyclePooledObj(poolIndex, item.GameObject);
            return;
        }

        // Marks and arrows stuck in the item belong to their pools; they must not be destroyed with it.
        StuckObjects.Release(item.Transform);
        EngineObject.Destroy(item.GameObject);
    }

    public static void Full(Component item, AudioClip? sound)
    {
        if (sound != null)
        {
            AudioSource.PlayClipAtPoint(sound, item.Transform.Position, 0.75f);
        }
    }
}

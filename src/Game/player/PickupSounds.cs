using Skirmish.Platform;
using Skirmish.Platform.Audio;

namespace Skirmish.Game.Player;

/// <summary>The shared end of every pickup: its sound at the item, and the item's removal.</summary>
internal static class PickupSounds
{
    public static void Taken(Component item, AudioClip? sound, bool remove)
    {
        if (sound != null)
        {
            AudioSource.PlayClipAtPoint(sound, item.Transform.Position, 0.75f);
        }

        if (remove)
        {
            EngineObject.Destroy(item.GameObject);
        }
    }

    public static void Full(Component item, AudioClip? sound)
    {
        if (sound != null)
        {
            AudioSource.PlayClipAtPoint(sound, item.Transform.Position, 0.75f);
        }
    }
}

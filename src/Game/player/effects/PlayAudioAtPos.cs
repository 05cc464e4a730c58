/*
 * Plays a clip at a world position, then turns Doppler off and sets linear rolloff so that
 * movement does not bend the pitch; the caller gets the source, or null when there is no clip.
 */
using System.Numerics;
using Skirmish.Platform.Audio;

namespace Skirmish.Game.Player.Effects;

/// <summary>The shared play-a-sound-at-a-point routine of the effects, with pitch, blend and distances.</summary>
public static class PlayAudioAtPos
{
    public static AudioSource? PlayClipAt(AudioClip? clip, Vector3 pos, float vol, float spatialBlend = 1f, float pitch = 1f, float minDistance = 1f, float maxDistance = 500f)
    {
        if (clip is null)
        {
            return null;
        }

        var source = AudioSource.PlayClipAtPoint(clip, pos, vol, spatialBlend, pitch, minDistance, maxDistance);
        if (source != null)
        {
            source.DopplerLevel = 0f;
            source.Rolloff = AudioRolloff.Linear;
        }

        return source;
    }
}

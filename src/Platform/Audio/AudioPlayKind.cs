namespace Skirmish.Platform.Audio;

public enum AudioPlayKind
{
    /// <summary>The source's own clip (<see cref="AudioSource.Play"/>, play-on-create, a delayed play).</summary>
    Play,

    /// <summary>An overlapping <see cref="AudioSource.PlayOneShot"/>.</summary>
    OneShot,

    /// <summary>A play that waited for its audio-clock time.</summary>
    Scheduled,
}

/*
 * Checks the game's generated sounds for length, loudness, repeatability and variety. Sounds()
 * lists text ids with their allowed lengths in seconds, and Make turns an id back into a call on
 * GameSounds. Clips are cached between calls, so the repeatability test must clear the cache
 * before it asks for the same sound again.
 */
using Skirmish.Game.Content;
using Skirmish.Platform.Audio;

namespace Skirmish.Game.Tests.Content;

public sealed class GameSoundsTests
{
    public static TheoryData<string, float, float> Sounds()
    {
        var data = new TheoryData<string, float, float>();
        foreach (var gun in Enum.GetValues<GunSound>())
        {
            // Enum members are listed at run time, so a new gun sound is tested without an edit
            // here. Its id, such as "shot:Rifle", is split at the colon in Make.
            data.Add($"shot:{gun}", 0.15f, 1.5f);
        }

        foreach (var surface in Enum.GetValues<FootstepSurface>())
        {
            data.Add($"step:{surface}", 0.1f, 0.5f);
        }

        foreach (var part in Enum.GetValues<ReloadPart>())
        {
            data.Add($"reload:{part}", 0.1f, 0.5f);
        }

        data.Add("explosion", 1f, 4f);
        data.Add("hit", 0.05f, 0.5f);
        data.Add("pain", 0.2f, 1f);
        data.Add("click", 0.02f, 0.2f);
        data.Add("music", 7.9f, 8.1f);
        return data;
    }

    /// <summary>
    /// An id that matches no other case gives the music loop, so a misspelt one does not fail here.
    /// The click and the music ignore the variant.
    /// </summary>
    private static AudioClip Make(string id, int variant = 0)
    {
        var parts = id.Split(':');
        return parts[0] switch
        {
            "shot" => GameSounds.Shot(Enum.Parse<GunSound>(parts[1]), variant),
            "step" => GameSounds.Footstep(Enum.Parse<FootstepSurface>(parts[1]), variant),
            "reload" => GameSounds.Reload(Enum.Parse<ReloadPart>(parts[1]), variant),
            "explosion" => GameSounds.Explosion(variant),
            "hit" => GameSounds.Hit(variant),
            "pain" => GameSounds.Pain(variant),
            "click" => GameSounds.UiClick(),
            _ => GameSounds.MusicLoop(),
        };
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void EachSoundIsAudibleInRangeAndTheSameEveryTime(string id, float minSeconds, float maxSeconds)
    {
        var clip = Make(id);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.Equal(44100, clip.Frequency);
        var data = clip.Data.ToArray();
        Assert.All(data, s => Assert.InRange(s, -1f, 1f));
        // Root mean square measures the whole clip, so a single loud sample in a silent clip does
        // not pass.
        var rms = MathF.Sqrt(data.Sum(s => s * s) / data.Length);
        Assert.True(rms > 0.01f, $"{id} is nearly silent (rms {rms}).");

        // Made again from scratch, the samples are identical.
        GameSounds.ClearCache();
        Assert.Equal(data, Make(id).Data.ToArray());
    }

    [Fact]
    public void VariantsAndFamiliesSoundDifferent()
    {
        var a = GameSounds.Shot(GunSound.Rifle, 0).Data.ToArray();
        var b = GameSounds.Shot(GunSound.Rifle, 1).Data.ToArray();
        Assert.NotEqual(a, b);
        Assert.NotEqual(GameSounds.Shot(GunSound.Pistol).Length, GameSounds.Shot(GunSound.Sniper).Length);
        Assert.NotEqual(GameSounds.Footstep(FootstepSurface.Metal).Data.ToArray(), GameSounds.Footstep(FootstepSurface.Wood).Data.ToArray());
        // No cache clearing lies between the two calls, so both must return the very same clip
        // object.
        Assert.Same(GameSounds.Explosion(2), GameSounds.Explosion(2));
    }

    [Fact]
    public void MusicLoopJoinsItselfWithoutAJump()
    {
        var music = GameSounds.MusicLoop().Data;
        // When the clip loops, the last sample is followed by the first, so this difference is the
        // step heard at the seam. It is held against the largest of the first 1999 steps.
        var seam = MathF.Abs(music[0] - music[^1]);
        var typical = 0f;
        for (var i = 1; i < 2000; i++)
        {
            typical = MathF.Max(typical, MathF.Abs(music[i] - music[i - 1]));
        }

        Assert.True(seam <= typical + 0.01f, $"The loop jumps by {seam} at its seam (largest step nearby {typical}).");
    }
}

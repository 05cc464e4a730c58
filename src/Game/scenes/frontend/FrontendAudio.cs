using Skirmish.Game.Content;
using Skirmish.Game.Frontend;
using Skirmish.Platform;
using Skirmish.Platform.Audio;

namespace Skirmish.Game.Scenes.Frontend;

/// <summary>The click sound and music every front-end scene carries; only the run's first one stays.</summary>
public static class FrontendAudio
{
    public static SoundManager AddSoundManager()
    {
        // Built switched off and woken whole, so a duplicate removes itself before its music starts.
        var root = new GameObject("SoundManager");
        root.SetActive(false);
        var click = root.AddComponent<AudioSource>();
        click.PlayOnCreated = false;
        click.SpatialBlend = 0f;
        var music = new GameObject("BackgroundMusic");
        music.Transform.SetParent(root.Transform, false);
        var bg = music.AddComponent<AudioSource>();
        bg.Clip = GameSounds.MusicLoop();
        bg.Loop = true;
        bg.Volume = GameSettings.MusicVolume;
        bg.SpatialBlend = 0f;
        bg.PlayOnCreated = true;
        var manager = root.AddComponent<SoundManager>();
        manager.BgSound = bg;
        manager.ButtonClickedSound = GameSounds.UiClick();
        root.SetActive(true);
        return manager;
    }
}

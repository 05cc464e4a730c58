/*
 * Covers the menus outside the career path: music and click sounds, quitting, the store page and
 * the in-game menu. The front-end tests press widgets by name in a FrontendHost and read the audio
 * volume, the recorded clicks or the engine's quit request. The in-game menu is tested without the
 * game's scenes: a bare HeadlessHost holds a MainMenu that reaches a FakePlayer through a
 * FakeCameraControl on the main camera. There the first step starts the menu, and later steps
 * carry out what the test has set on it.
 */
using Skirmish.Game.Frontend;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Rendering;
using Skirmish.Platform.Storage;

namespace Skirmish.Game.Tests.Frontend;

public class MenuTests
{
    [Fact]
    public void A_second_sound_manager_leaves_the_first_in_charge_across_scenes()
    {
        using var game = new FrontendHost();
        game.Load("Splash");
        var first = SoundManager.instance;
        Assert.True(first != null);
        Assert.True(first!.BgSound!.IsPlaying);

        game.Click("YesButton");
        Assert.True(game.WaitForScene("MainSlection"));
        game.Host.Step(2);

        // The manager from the splash must still be the one in force after the scene change, not
        // an equal one that replaced it.
        Assert.True(SoundManager.instance == first);
        Assert.True(first.BgSound.IsPlaying);
        Assert.Single(GameObject.FindObjectsOfType<SoundManager>());
        // Exactly one source may play in the whole game, or the music would be heard twice.
        Assert.Single(GameObject.FindObjectsOfType<AudioSource>(), s => s.IsPlaying);

        game.Click("CareerButton");
        game.Click("Level_1");
        // Yes and Career are silent, so the one click is from Level_1. It also shows that the
        // surviving manager still plays the button sounds.
        Assert.Equal(1, FrontendHost.Clicks());
    }

    [Fact]
    public void The_music_button_shows_the_volume_also_after_coming_back()
    {
        using var game = new FrontendHost();
        game.Load("MainSlection");
        Assert.True(FrontendHost.Shown("MusicOnBtn"));
        Assert.False(FrontendHost.Shown("MusicOffBtn"));

        // The button names the present state, so pressing MusicOnBtn turns the music off and
        // brings up MusicOffBtn.
        game.Click("MusicOnBtn");
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(FrontendHost.Shown("MusicOffBtn"));
        Assert.False(FrontendHost.Shown("MusicOnBtn"));

        // Leaving and coming back loads the scene anew, so the button has to take its state from
        // the volume and not from its own default.
        game.Click("MultiplayerButton");
        Assert.True(game.WaitForScene("CharacterSelection"));
        game.Host.Step();
        game.Click("BackButton");
        Assert.True(game.WaitForScene("MainSlection"));
        game.Host.Step();
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(FrontendHost.Shown("MusicOffBtn"));
        Assert.False(FrontendHost.Shown("MusicOnBtn"));

        // The menu buttons pressed on the way may have clicked, so the count is taken again here
        // to show that the music button adds none.
        var clicks = FrontendHost.Clicks();
        game.Click("MusicOffBtn");
        Assert.Equal(1f, AudioListener.Volume);
        Assert.True(FrontendHost.Shown("MusicOnBtn"));
        Assert.Equal(clicks, FrontendHost.Clicks());
    }

    [Fact]
    public void The_music_switch_is_kept_for_the_next_run()
    {
        var folder = FrontendHost.NewFolder();
        try
        {
            // Each run checks what the one before it stored: the first turns the music off, the
            // second finds it off and turns it on, the third finds it on. Without the third, a
            // switch that stores only "off" would pass.
            using (var game = new FrontendHost(folder))
            {
                game.Load("MainSlection");
                game.Click("MusicOnBtn");
                Assert.Equal(0f, AudioListener.Volume);
            }

            using (var game = new FrontendHost(folder))
            {
                game.Load("MainSlection");
                Assert.Equal(0f, AudioListener.Volume);
                Assert.True(FrontendHost.Shown("MusicOffBtn"));
                game.Click("MusicOffBtn");
            }

            using (var game = new FrontendHost(folder))
            {
                game.Load("MainSlection");
                Assert.Equal(1f, AudioListener.Volume);
                Assert.True(FrontendHost.Shown("MusicOnBtn"));
            }
        }
        finally
        {
            FrontendHost.TryDelete(folder);
        }
    }

    [Fact]
    public void Quit_on_the_main_selection_ends_the_game()
    {
        using var game = new FrontendHost();
        game.Load("MainSlection");
        game.Click("QuitButton");
        // The headless engine only notes the request, so the test can read it after the press.
        Assert.True(game.Host.Engine.QuitRequested);
    }

    /// <summary>
    /// The career button is the silent one; the other four each sound exactly one click.
    /// </summary>
    [Theory]
    [InlineData("RateUsButton", 1)]
    [InlineData("MoreGamesButton", 1)]
    [InlineData("LeaderboardButton", 1)]
    [InlineData("FreeCoinsButton", 1)]
    [InlineData("CareerButton", 0)]
    public void Main_panel_buttons_click_where_they_should(string button, int clicks)
    {
        using var game = new FrontendHost();
        game.Load("MainSlection");
        game.Click(button);
        Assert.Equal(clicks, FrontendHost.Clicks());
    }

    [Fact]
    public void Rate_us_opens_the_store_page()
    {
        using var game = new FrontendHost();
        game.Load("MainSlection");
        game.Click("RateUsButton");
        // Comparing the whole list also fails if one press opens the page twice.
        Assert.Equal([FrontendSettings.StorePageUrl], Application.OpenedUrls);
    }

    [Fact]
    public void No_on_the_splash_quits()
    {
        using var game = new FrontendHost();
        game.Load("Splash");
        game.Click("NoButton");
        Assert.True(game.Host.Engine.QuitRequested);
    }

    [Fact]
    public void The_in_game_menu_wakes_the_enemy_group_of_the_game_type_and_resumes_at_the_players_time_scale()
    {
        using var host = new HeadlessHost();
        var player = new GameObject("FPS Player").AddComponent<FakePlayer>();
        player.thirst = true;
        // The menu finds its player through the camera with the main camera tag, so both the tag
        // and the link on FakeCameraControl are needed.
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.AddComponent<FakeCameraControl>().player = player.GameObject;
        var groups = new List<GameObject?> { new("Group0"), new("Group1"), new("Group2") };
        var menu = new GameObject("Menu").AddComponent<MainMenu>();
        menu.NpcGroups = groups;
        host.Step();

        // A single step does the whole set-up: the menu copies the player's thirst setting, wakes
        // the group of the game type, creates its audio source and switches itself off.
        Assert.False(menu.Enabled);
        Assert.True(menu.hungerThirstActive);
        Assert.False(menu.npcGoupsNull);
        Assert.Equal([true, false, false], groups.Select(g => g!.ActiveSelf));
        Assert.True(menu.aSource != null);
        // A blend of 0 makes the sound flat, so it does not depend on where the listener stands.
        Assert.Equal(0f, menu.aSource!.SpatialBlend);

        // Puts the game into the state of an open menu by hand: time stopped, and the player
        // paused with the menu displayed.
        Time.TimeScale = 0f;
        player.paused = true;
        player.menuDisplayed = true;
        menu.Enabled = true;
        host.Step();
        // Turning the menu on does not resume by itself; time starts again only after resumePress.
        Assert.Equal(0f, Time.TimeScale);
        menu.resumePress = true;
        host.Step();

        // The value is the player's menuTime and not 1. The press is also used up, so the menu
        // does not resume again when it is next opened.
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.False(player.paused);
        Assert.False(player.menuDisplayed);
        Assert.False(menu.resumePress);
        Assert.False(menu.Enabled);
    }

    [Fact]
    public void The_in_game_menu_without_three_groups_notes_it_and_leaves_them_alone()
    {
        using var host = new HeadlessHost();
        var player = new GameObject("FPS Player").AddComponent<FakePlayer>();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.AddComponent<FakeCameraControl>().player = player.GameObject;
        var group = new GameObject("Group0");
        var menu = new GameObject("Menu").AddComponent<MainMenu>();
        // The list has three entries but one is null, and that already counts as lacking the
        // groups. Group0 must stay awake and the others untouched.
        menu.NpcGroups = [group, null, new GameObject("Group2")];
        host.Step();

        Assert.True(menu.npcGoupsNull);
        Assert.True(group.ActiveSelf);
        Assert.False(menu.Enabled);
    }

    [Fact]
    public void The_in_game_menu_with_no_player_logs_and_stays_off()
    {
        using var host = new HeadlessHost();
        var group = new GameObject("Group0");
        var menu = new GameObject("Menu").AddComponent<MainMenu>();
        menu.NpcGroups = [group, new GameObject("Group1"), new GameObject("Group2")];
        host.Step();
        // The scene has no camera and so no player. Even a resume request must then change neither
        // the time scale nor the groups.
        menu.resumePress = true;
        host.Step();

        Assert.True(Log.Contains(LogLevel.Error, "MainMenu: the main camera names no player; the menu stays off."));
        Assert.False(menu.Enabled);
        Assert.True(group.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Has just what the menu asks of a player. thirst is a field so that a test can set what the
    /// read-only property reports.
    /// </summary>
    private sealed class FakePlayer : Behaviour, IMenuPlayer
    {
        public bool thirst;

        public bool usePlayerThirst => thirst;

        /// <summary>
        /// Differs from the normal scale of 1, so a resume that ignored the player's value would
        /// show.
        /// </summary>
        public float menuTime => 0.5f;

        public bool paused { get; set; }

        public bool menuDisplayed { get; set; }
    }

    /// <summary>
    /// Stands on the main camera and leads the menu to the player. With the field unset, playerObj
    /// is null and names nobody.
    /// </summary>
    private sealed class FakeCameraControl : Behaviour, IPlayerCamera
    {
        public GameObject? player;

        public GameObject? playerObj => player;
    }
}

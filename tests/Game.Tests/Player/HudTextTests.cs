/*
 * Checks what the player's HUD shows: the crosshair's sprite and colour, the hunger and thirst
 * texts with their shadows, and the wave texts. Each test builds a CombatFixture with the HUD on,
 * changes the player's fields or the stored game type, steps some frames and reads the widgets.
 * Item places a pickup straight in the player's view for the crosshair tests. The last test builds
 * a wave manager after the player, so that it can find his texts when it wakes.
 */
using System.Numerics;
using Skirmish.Game.Career;
using Skirmish.Game.Content;
using Skirmish.Game.Enemies;
using Skirmish.Game.Frontend;
using Skirmish.Game.Player;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Storage;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Tests.Player;

/// <summary>The crosshair's icon swap, the hunger and thirst texts, and the wave HUD of the wave game type.</summary>
public class HudTextTests
{
    /// <summary>
    /// The player stands at the origin facing +Z, so a box here lies in his line of sight without
    /// any turning.
    /// </summary>
    private static readonly Vector3 AtEye = new(0f, 1.7f, 1.4f);

    /// <summary>
    /// The kind names the box and picks its pickup component. An unknown kind throws nothing and
    /// gives a plain box tagged as usable.
    /// </summary>
    private static GameObject Item(string kind)
    {
        var go = TestWorlds.Box(kind, AtEye, new Vector3(0.4f, 0.4f, 0.4f), "Usable");
        switch (kind)
        {
            case "Health":
                go.AddComponent<HealthPickup>();
                break;
            case "Ammo":
                go.AddComponent<AmmoPickup>().weaponNumber = PlayerWeapons.M4;
                break;
            case "Weapon":
                go.AddComponent<WeaponPickup>().weaponNumber = PlayerWeapons.AK47;
                break;
            case "Food":
                go.AddComponent<FoodPickup>();
                break;
        }

        return go;
    }

    /// <summary>
    /// Pairs a kind for Item with the name of the sprite expected on the crosshair; the test
    /// compares names, not sprite objects.
    /// </summary>
    public static TheoryData<string, string> Icons => new()
    {
        { "Health", ReticleSprites.Health.Name },
        { "Ammo", ReticleSprites.Ammo.Name },
        { "Weapon", ReticleSprites.Weapon.Name },
        // Items without an icon of their own show the general one.
        { "Food", ReticleSprites.Pickup.Name },
    };

    [Theory]
    [MemberData(nameof(Icons))]
    public void Looking_at_an_item_swaps_the_crosshair_for_its_icon_and_looking_away_brings_it_back(string kind, string icon)
    {
        // The world callback runs while the fixture is being constructed, so the item is set by
        // the time the constructor returns.
        GameObject? item = null;
        using var f = new CombatFixture(hud: true, world: () => item = Item(kind));
        f.Ready();
        var crosshair = f.Vitals.crosshairImage!;
        Assert.Equal(icon, crosshair.Sprite!.Name);
        Assert.Equal(f.Vitals.pickupReticleColor, crosshair.Color);
        Assert.True(crosshair.Enabled);

        // Even while aiming, when the gun's own crosshair hides, the icon says the item can be taken.
        f.Vitals.zoomed = true;
        f.Step(2);
        Assert.True(crosshair.Enabled);
        f.Vitals.zoomed = false;

        // Five units to the side take the item out of the view ray, which stands in for the player
        // looking away.
        item!.Transform.Position += new Vector3(5f, 0f, 0f);
        f.Seconds(0.5f);
        Assert.Equal(ReticleSprites.Aiming.Name, crosshair.Sprite!.Name);
        Assert.Equal(f.Vitals.reticleColor, crosshair.Color);
    }

    [Fact]
    public void With_the_swap_turned_off_the_crosshair_stays_the_aiming_reticle()
    {
        using var f = new CombatFixture(hud: true, world: () => Item("Health"));
        // Switched off before any frame is stepped, with the item in view throughout, so no
        // earlier swap can be left on the crosshair.
        f.Vitals.useSwapReticle = false;
        f.Ready();
        Assert.Equal(ReticleSprites.Aiming.Name, f.Vitals.crosshairImage!.Sprite!.Name);
    }

    /// <summary>
    /// Each limit is tried on both sides and belongs to the lower band: 65 keeps the text's own
    /// colour and 85 is still yellow, while 66 and 86 are the first values past them.
    /// </summary>
    [Theory]
    [InlineData(65f, "own")]
    [InlineData(66f, "yellow")]
    [InlineData(85f, "yellow")]
    [InlineData(86f, "red")]
    public void Hunger_and_thirst_texts_turn_yellow_past_65_and_red_past_85(float points, string colour)
    {
        using var f = new CombatFixture(hud: true);
        f.Vitals.usePlayerHunger = f.Vitals.usePlayerThirst = true;
        f.Step(2);
        // The text's own colour is read before the points are raised, because afterwards it may
        // already be yellow or red.
        var own = f.Vitals.HungerUIText!.Color;
        f.Vitals.UpdateHunger(points);
        f.Vitals.UpdateThirst(points);
        f.Step(1);
        var expected = colour switch { "red" => Color.Red, "yellow" => Color.Yellow, _ => own };
        foreach (var (text, shadow, label) in new[] { (f.Vitals.HungerUIText, f.Vitals.HungerText2!, "Hunger : "), (f.Vitals.ThirstUIText!, f.Vitals.ThirstText2!, "Thirst : ") })
        {
            // Whole points print without decimals, so 66 gives "Hunger : 66" in yellow.
            Assert.Equal(label + points, text.Value);
            Assert.Equal(expected, text.Color);

            // The shadow shows the same words in its own dark colour.
            var shadowText = shadow.GetComponent<Text>()!;
            Assert.Equal(text.Value, shadowText.Value);
            Assert.NotEqual(expected, shadowText.Color);
        }
    }

    [Fact]
    public void Only_the_needs_in_use_are_shown_and_hunger_counts_up_on_screen()
    {
        using var f = new CombatFixture(hud: true);
        f.Vitals.usePlayerHunger = true;
        // One point a second: 40 still shows after two frames, and 3.1 seconds later three
        // intervals have passed, giving 43. The extra tenth keeps the third one clear of the frame
        // boundary.
        f.Vitals.hungerInterval = 1f;
        f.Vitals.hungerPoints = 40f;
        f.Step(2);
        Assert.True(f.Vitals.HungerText!.ActiveInHierarchy);
        Assert.True(f.Vitals.HungerText2!.ActiveInHierarchy);
        Assert.False(f.Vitals.ThirstText!.ActiveInHierarchy);
        Assert.False(f.Vitals.ThirstText2!.ActiveInHierarchy);
        Assert.Equal("Hunger : 40", f.Vitals.HungerUIText!.Value);
        f.Seconds(3.1f);
        Assert.Equal("Hunger : 43", f.Vitals.HungerUIText.Value);

        // Turned off mid-level, the need's texts go.
        f.Vitals.usePlayerHunger = false;
        f.Step(1);
        Assert.False(f.Vitals.HungerText.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(FPSPlayer.WaveGameType, true)]
    public void The_wave_hud_shows_only_in_the_wave_game_type(int gameType, bool shown)
    {
        using var f = new CombatFixture(hud: true);
        PrefsStore.SetInt(ProgressKeys.GameType, gameType);
        // The constructor has already loaded the scene once, so it is loaded again for the player
        // to be built under the stored game type.
        f.Host.LoadScene(CombatFixture.SceneName);
        f.Step(2);
        // The fixture's Vitals belongs to the player of the first load; the new one has to be
        // looked up.
        var vitals = GameObject.Find(Skirmish.Game.Scenes.Player.PlayerRigBuilder.PlayerName)!.GetComponent<FPSPlayer>()!;
        foreach (var go in new[] { vitals.WaveText!, vitals.WaveTextShadow!, vitals.WarmupText!, vitals.WarmupTextShadow! })
        {
            Assert.Equal(shown, go.ActiveSelf);
        }
    }

    [Fact]
    public void A_wave_manager_without_texts_of_its_own_counts_down_and_numbers_waves_on_the_players_hud()
    {
        // Set inside the callback, which runs during construction, and read by the asserts further
        // down.
        WaveManager? waves = null;
        using var f = new CombatFixture(hud: true, afterPlayer: () =>
        {
            new GameObject(NPCRegistry.ManagerName).AddComponent<NPCRegistry>();
            var spawner = NPCSpawner.Create("Spawner", new Vector3(0f, 0f, 30f), 180f);
            waves = new GameObject("Waves").AddComponent<WaveManager>();
            waves.warmupTime = 5f;
            waves.NpcSpawners.Add(spawner);
            var wave = new MultiDimensionalInt();
            // Each list gets one entry, and together they describe a single group. Its count of 2
            // is the number the HUD later shows as remaining.
            wave.NpcCounts.Add(2);
            wave.NpcLoads.Add(1);
            wave.NpcDelay.Add(1f);
            wave.NpcTypes.Add(new SoldierTemplate("Raider", 2, SoldierLook.Enemy));
            waves.waves.Add(wave);
        });
        // Unlike the test above, the scene is not loaded again: the type is stored after the load
        // but before the first frame is stepped.
        PrefsStore.SetInt(ProgressKeys.GameType, FPSPlayer.WaveGameType);
        // The spawned soldiers must not kill the player while the countdown is being watched.
        f.Vitals.invulnerable = true;
        f.Step(3);
        var warmup = f.Vitals.WarmupText!.GetComponent<Text>()!;
        var wave = f.Vitals.WaveText!.GetComponent<Text>()!;
        // The manager was given no text of its own, so holding the player's object proves that it
        // took his.
        Assert.Equal(f.Vitals.WaveText, waves!.WaveText);
        Assert.Equal("Warmup Time : 5", warmup.Value);
        Assert.Equal("Wave 1 - Remaining : 2", wave.Value);
        Assert.Equal(warmup.Value, f.Vitals.WarmupTextShadow!.GetComponent<Text>()!.Value);
        f.Seconds(2f);
        // About 2.05 of the 5 seconds have run, and the label reads 3 with some 2.95 left: the
        // part second is not cut off.
        Assert.Equal("Warmup Time : 3", warmup.Value);
        // Brings the total to about 5.25 seconds, just past the warmup.
        f.Seconds(3.2f);
        Assert.Equal("INCOMING WAVE", warmup.Value);
    }
}

/*
 * Exercises the use key, pickups, weapon inventory and level restart in a running scene built by
 * CombatFixture. Most pickup tests take the same path: the world callback places a box in front of
 * the player's eye and hands its component out through a captured variable, Ready prepares the
 * player, F is held for a few steps, and the asserts read vitals or arsenal. The callback runs
 * inside the fixture's constructor, so pickup fields are set between construction and Ready.
 * Whether an item was taken is judged by comparing its component with null, and the same
 * comparison shows that a restart has replaced the player.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Game.Player.Effects;
using Skirmish.Game.Scenes.Player;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Tests.Player;

/// <summary>The use ray and pickups, and the faults mended: the frozen restart, the sniper with no gun, searches that never end.</summary>
public class UseAndFaultTests
{
    /// <summary>
    /// The "Usable" tag marks the box as an item for the use ray, and a dropped gun is expected to
    /// carry the same tag. The component comes back through the out parameter so that a world
    /// lambda can fill a local the test reads later.
    /// </summary>
    private static GameObject Item<T>(string name, Vector3 at, out T? pickup)
        where T : Behaviour, new()
    {
        var go = TestWorlds.Box(name, at, new Vector3(0.4f, 0.4f, 0.4f), "Usable");
        pickup = go.AddComponent<T>();
        return go;
    }

    /// <summary>Straight ahead of the standing player's eye, within reach.</summary>
    private static readonly Vector3 AtEye = new(0f, 1.7f, 1.4f);

    /// <summary>
    /// The press lasts 6 of the 10 steps, which leaves 4 after the release for the pickup to be
    /// handled. The kit is worth 25 points, so 50 becomes 75.
    /// </summary>
    [Fact]
    public void A_quick_use_press_on_a_medical_kit_heals_and_takes_it()
    {
        HealthPickup? kit = null;
        using var f = new CombatFixture(world: () => Item("Kit", AtEye, out kit));
        f.Ready();
        f.Vitals.hitPoints = 50f;
        f.Input.Hold(Key.F, 6);
        f.Step(10);
        Assert.Equal(75f, f.Vitals.hitPoints);
        // The engine's own equality operator reports a destroyed object as null although the
        // variable still holds a reference. Assert.Null would look only at the reference and fail
        // here.
        Assert.True(kit == null);
    }

    /// <summary>
    /// Two separate refusals are checked on one kit. The first press is quick, so only full health
    /// can stop it; the second comes at 50 points, where healing is possible, so only its length of
    /// 40 steps can.
    /// </summary>
    [Fact]
    public void At_full_health_the_kit_stays_and_a_long_press_takes_nothing()
    {
        HealthPickup? kit = null;
        using var f = new CombatFixture(world: () => Item("Kit", AtEye, out kit));
        f.Ready();
        f.Input.Hold(Key.F, 6);
        f.Step(10);
        Assert.True(kit != null);
        Assert.Equal(100f, f.Vitals.hitPoints);

        f.Vitals.hitPoints = 50f;
        f.Input.Hold(Key.F, 40);
        f.Step(45);
        Assert.True(kit != null);
        Assert.Equal(50f, f.Vitals.hitPoints);
    }

    /// <summary>
    /// Both kits lie on the same line, at 1.4 m and 4 m. One press must give 10 + 25 = 35 points;
    /// 60 would mean that it took both.
    /// </summary>
    [Fact]
    public void One_press_takes_one_item_and_items_out_of_reach_are_not_taken()
    {
        HealthPickup? near = null;
        HealthPickup? far = null;
        using var f = new CombatFixture(world: () =>
        {
            Item("Near", AtEye, out near);
            Item("Far", new Vector3(0f, 1.7f, 4f), out far);
        });
        f.Ready();
        f.Vitals.hitPoints = 10f;
        f.Input.Hold(Key.F, 6);
        f.Step(10);
        Assert.True(near == null);
        Assert.Equal(35f, f.Vitals.hitPoints);

        // The far kit is now under the ray but beyond reach.
        f.Input.Hold(Key.F, 6);
        // Health is still well below full, so distance is the only thing left that can refuse the
        // far kit.
        f.Step(10);
        Assert.True(far != null);
        Assert.Equal(35f, f.Vitals.hitPoints);
    }

    /// <summary>
    /// A box of 40 rounds must bring the reserve to exactly maxAmmo, 170. That relies on the M4
    /// starting with at least 130 rounds in reserve, so a change to its starting ammunition can
    /// break this test.
    /// </summary>
    [Fact]
    public void Ammunition_fills_the_reserve_up_to_its_ceiling_and_a_full_reserve_leaves_the_box()
    {
        AmmoPickup? box = null;
        using var f = new CombatFixture(gunIndex: 4, world: () => Item("Ammo", AtEye, out box));
        box!.weaponNumber = PlayerWeapons.M4;
        box.ammoToAdd = 40;
        f.Ready();
        var w = f.Current;
        w.maxAmmo = 170;
        f.Input.Hold(Key.F, 6);
        f.Step(10);
        Assert.Equal(170, w.ammo);
        Assert.True(box == null);

        // This box is added to a scene that is already running, so it gets two steps before the
        // press. The reserve now equals maxAmmo, and the box has to be refused whole.
        var go = Item("Ammo 2", AtEye, out AmmoPickup? second);
        second!.weaponNumber = PlayerWeapons.M4;
        f.Step(2);
        f.Input.Hold(Key.F, 6);
        f.Step(10);
        Assert.True(go != null);
        Assert.Equal(170, w.ammo);
    }

    /// <summary>
    /// The cases cover both ways a slot can be missing: -1 and 99 fall outside the arsenal's list,
    /// while AK47 is a valid index whose weapon object has been destroyed.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(99)]
    [InlineData(PlayerWeapons.AK47)]
    public void Ammunition_for_a_slot_the_arsenal_lacks_is_left_lying_with_a_warning(int slot)
    {
        AmmoPickup? box = null;
        using var f = new CombatFixture(gunIndex: 4, world: () => Item("Ammo", AtEye, out box));
        box!.weaponNumber = slot;
        f.Ready();
        if (slot == PlayerWeapons.AK47)
        {
            // A slot whose weapon is gone (destroyed with its model) counts as missing.
            EngineObject.Destroy(f.Weapons.weaponOrder[slot]);
            // Lets the destruction take effect before the use press looks the slot up.
            f.Step(1);
        }

        f.Input.Hold(Key.F, 6);
        f.Step(10);
        Assert.True(box != null);
        Assert.True(Log.Contains(LogLevel.Warning, $"Ammunition for weapon {slot}, which the player's arsenal does not have."));
    }

    /// <summary>
    /// The first press happens with hunger switched off and must leave the food lying. With it on,
    /// the same food lowers hunger from 40 to about 25 and raises health from 50 to 55.
    /// </summary>
    [Fact]
    public void Food_and_drink_ease_hunger_and_thirst_only_when_in_use()
    {
        FoodPickup? food = null;
        using var f = new CombatFixture(world: () => Item("Food", AtEye, out food));
        f.Ready();
        f.Input.Hold(Key.F, 6);
        f.Step(10);
        Assert.True(food != null);

        f.Vitals.usePlayerHunger = true;
        f.Vitals.hungerPoints = 40f;
        f.Vitals.hitPoints = 50f;
        f.Input.Hold(Key.F, 6);
        f.Step(10);
        Assert.True(food == null);
        // A range rather than an exact 25, which leaves room for hunger to creep up again during
        // the ten steps.
        Assert.InRange(f.Vitals.hungerPoints, 25f, 26f);
        Assert.Equal(55f, f.Vitals.hitPoints);
    }

    [Fact]
    public void A_weapon_pickup_grants_and_selects_the_gun_and_refills_it_when_owned()
    {
        WeaponPickup? pickup = null;
        using var f = new CombatFixture(gunIndex: 1, world: () => Item("AK47 Pickup", AtEye, out pickup));
        pickup!.weaponNumber = PlayerWeapons.AK47;
        f.Ready();
        f.Input.Hold(Key.F, 6);
        // A full second instead of ten steps, because the new gun must also have become the
        // current weapon before the asserts.
        f.Seconds(1f);
        Assert.Equal(PlayerWeapons.AK47, f.Weapons.currentWeapon);
        Assert.True(f.Current.haveWeapon);
        Assert.Equal(2, f.Weapons.totalWeapons);
        Assert.True(pickup == null);

        Item("AK47 Pickup 2", AtEye, out WeaponPickup? again);
        again!.weaponNumber = PlayerWeapons.AK47;
        // Read before the second pickup, because an owned gun is topped up by one clip in its
        // reserve and the check compares against this count.
        var before = f.Current.ammo;
        f.Step(2);
        f.Input.Hold(Key.F, 6);
        f.Step(10);
        Assert.Equal(before + f.Current.bulletsPerClip, f.Current.ammo);
    }

    /// <summary>
    /// Guards the rule that a pickup arms the object passed to PickUpItem, not whichever arsenal a
    /// scene-wide search returns.
    /// </summary>
    [Fact]
    public void With_two_players_in_the_scene_a_weapon_pickup_arms_the_one_who_took_it()
    {
        WeaponPickup? pickup = null;
        PlayerWeapons? rival = null;
        using var f = new CombatFixture(gunIndex: 1, world: () =>
        {
            // Another player's arsenal, made first so a search by type would find it before the one who used the item.
            var other = new GameObject("Rival") { Tag = "Player" };
            rival = other.AddComponent<PlayerWeapons>();
            rival.useCareerGun = false;
            Item("AK47 Pickup", AtEye, out pickup);
        });
        pickup!.weaponNumber = PlayerWeapons.AK47;
        f.Ready();
        // Confirms the premise. If the search returned the real player instead, the later asserts
        // would pass even for a pickup that ignored who took it.
        Assert.Same(rival, GameObject.FindObjectOfType<PlayerWeapons>());

        // Handed to the rival, whose arsenal has no AK47, the pickup warns and stays; the player's arsenal is untouched.
        pickup.PickUpItem(rival!.GameObject);
        Assert.True(Log.Contains(LogLevel.Warning, $"A pickup for weapon {PlayerWeapons.AK47}, which the player's arsenal does not have."));
        Assert.True(pickup != null);
        Assert.False(f.Weapons.weaponOrder[PlayerWeapons.AK47].haveWeapon);

        f.Input.Hold(Key.F, 6);
        f.Seconds(1f);
        Assert.True(pickup == null);
        Assert.Equal(PlayerWeapons.AK47, f.Weapons.currentWeapon);
        Assert.True(f.Weapons.weaponOrder[PlayerWeapons.AK47].haveWeapon);
        // The rival's list is still empty, so nothing was granted to it on either attempt.
        Assert.Empty(rival.weaponOrder);
    }

    [Fact]
    public void A_full_inventory_with_nothing_droppable_refuses_a_weapon_pickup_instead_of_searching_for_ever()
    {
        WeaponPickup? pickup = null;
        using var f = new CombatFixture(gunIndex: 1, world: () => Item("M4 Pickup", AtEye, out pickup));
        pickup!.weaponNumber = PlayerWeapons.M4;
        // One weapon allowed and one already carried makes the inventory full, so a new gun can
        // only come in by exchange.
        f.Weapons.maxWeapons = 1;
        f.Ready();
        f.Current.droppable = false;
        f.Input.Hold(Key.F, 6);
        f.Step(10);
        Assert.True(pickup != null);
        Assert.False(f.Weapons.weaponOrder[PlayerWeapons.M4].haveWeapon);
        Assert.Equal(PlayerWeapons.M1911, f.Weapons.currentWeapon);
        // -1 is the answer when no carried weapon may be given up, and the pickup must then be
        // refused.
        Assert.Equal(-1, f.Weapons.WeaponToGiveUp());

        // With a droppable gun in hand, it is the one given up.
        f.Current.droppable = true;
        f.Input.Hold(Key.F, 6);
        f.Seconds(1f);
        Assert.Equal(PlayerWeapons.M4, f.Weapons.currentWeapon);
        Assert.False(f.Weapons.weaponOrder[PlayerWeapons.M1911].haveWeapon);
        // The count stays at 1 because the M4 replaced the M1911 rather than joining it.
        Assert.Equal(1, f.Weapons.totalWeapons);
    }

    [Fact]
    public void The_sniper_choice_starts_with_the_sniper_rifle_owned_and_in_hand()
    {
        using var f = new CombatFixture(gunIndex: 6);
        f.Ready();
        Assert.Equal(PlayerWeapons.Sniper, PlayerWeapons.WeaponForGunIndex(6));
        Assert.Equal(PlayerWeapons.Sniper, f.Weapons.currentWeapon);
        Assert.True(f.Current.haveWeapon);
        Assert.False(f.Current.unarmed);
        // Firing shows that the rifle really works in the player's hands, beyond being flagged as
        // owned and selected.
        f.Input.Hold(MouseButton.Left, 2);
        f.Step(3);
        Assert.Equal(1, f.Current.shotsFired);
    }

    [Fact]
    public void A_search_with_no_other_weapon_ends_after_one_round()
    {
        using var f = new CombatFixture(gunIndex: 3);
        f.Ready();
        foreach (var w in f.Weapons.weaponOrder)
        {
            // Leaves the AK47, the gun in hand, as the only owned weapon, so a search in either
            // direction comes round without finding another.
            w.haveWeapon = w.weaponNumber == PlayerWeapons.AK47;
        }

        Assert.Equal(-1, f.Weapons.FindStep(1));
        Assert.Equal(-1, f.Weapons.FindStep(-1));
        // Sets a pending drop by hand. The key press must leave the AK47 selected and also clear
        // this flag, so that the drop does not linger.
        f.Weapons.dropWeapon = true;
        f.Input.Tap(Key.Alpha9);
        f.Step(2);
        Assert.Equal(PlayerWeapons.AK47, f.Weapons.currentWeapon);
        Assert.False(f.Weapons.dropWeapon);
    }

    [Fact]
    public void A_restart_fades_out_and_reloads_the_level_so_the_player_is_not_left_frozen()
    {
        LevelLoadFade? fade = null;
        using var f = new CombatFixture(world: () => fade = new GameObject("Level Fade").AddComponent<LevelLoadFade>());
        f.Vitals.levelLoadFadeRef = fade;
        f.Ready();
        // Kept because the reload destroys this player and builds another; the old reference is
        // needed to prove the exchange.
        var oldPlayer = f.Vitals;
        f.Vitals.RestartMap();
        Assert.True(oldPlayer.restarting);
        f.Seconds(1.5f);
        // Looked up by name after the reload, since the new player is a different object from the
        // one held in oldPlayer.
        var player = GameObject.Find(PlayerRigBuilder.PlayerName)!.GetComponent<FPSPlayer>()!;
        Assert.True(oldPlayer == null);
        Assert.False(player.restarting);

        // The new player moves again.
        f.Seconds(1f);
        var start = player.Transform.Position;
        f.Input.Press(Key.W);
        f.Seconds(0.5f);
        Assert.True(player.Transform.Position.Z > start.Z + 0.5f);
    }

    /// <summary>
    /// With levelLoadFadeRef left unset there is no fade to wait for, so the old player must be
    /// gone within two steps instead of after a second or more.
    /// </summary>
    [Fact]
    public void A_restart_with_no_fade_in_the_scene_reloads_at_once()
    {
        using var f = new CombatFixture();
        f.Ready();
        var oldPlayer = f.Vitals;
        oldPlayer.RestartMap();
        f.Step(2);
        Assert.True(oldPlayer == null);
        Assert.False(GameObject.Find(PlayerRigBuilder.PlayerName)!.GetComponent<FPSPlayer>()!.restarting);
    }

    [Fact]
    public void A_dropped_gun_lands_in_the_world_and_can_be_picked_up_again_with_its_rounds()
    {
        using var f = new CombatFixture(gunIndex: 5);
        // Gives the player a second gun, so that a weapon remains once the MP5 is dropped.
        f.Weapons.weaponOrder[PlayerWeapons.M1911].haveWeapon = true;
        f.Ready();
        var mp5 = f.Current;
        // An uneven count for the magazine, so that a refill or a reset between the drop and the
        // pickup would show up in the final check.
        mp5.bulletsLeft = 17;
        f.Input.Tap(Key.Backspace);
        f.Seconds(2f);
        Assert.False(mp5.haveWeapon);
        var dropped = GameObject.FindObjectOfType<WeaponPickup>()!;
        Assert.Equal(PlayerWeapons.MP5, dropped.weaponNumber);
        Assert.Equal("Usable", dropped.GameObject.Tag);
        var lying = dropped.Transform.Position;
        Assert.InRange(lying.Y, 0f, 0.4f);
        Assert.True(lying.Z > 0.1f, $"the gun lies at {lying}");

        // Take it back.
        dropped.PickUpItem(f.Walker.GameObject);
        f.Seconds(1f);
        Assert.True(mp5.haveWeapon);
        Assert.Equal(PlayerWeapons.MP5, f.Weapons.currentWeapon);
        Assert.Equal(17, mp5.bulletsLeft);
        Assert.True(dropped == null);
    }

    /// <summary>
    /// A pooled object parented to an item would be destroyed along with it, leaving the pool with
    /// a dead entry. Taking the kit must therefore hand its marks back first.
    /// </summary>
    [Fact]
    public void A_kit_taken_gives_back_the_pooled_marks_stuck_in_it_rather_than_destroying_them()
    {
        HealthPickup? kit = null;
        using var f = new CombatFixture(world: () =>
        {
            Skirmish.Game.Scenes.Effects.EffectsKit.Effects();
            Item("Kit", AtEye, out kit);
        });
        f.Ready();
        var pool = OrbObjectPool.instance!;
        var mark = pool.SpawnPooledObj(Skirmish.Game.Scenes.Effects.EffectsKit.DirtMarks, kit!.Transform.Position, Quaternion.Identity)!;
        // The mark keeps its world position while becoming a child of the kit, which is what puts
        // it at risk when the kit goes.
        mark.Transform.SetParent(kit.Transform, true);
        f.Vitals.hitPoints = 50f;
        f.Input.Hold(Key.F, 6);
        f.Step(10);
        Assert.True(kit == null);
        Assert.True(mark != null);
        // Back under the pool and inactive is the state of a returned mark; surviving alone would
        // not be enough.
        Assert.True(mark!.Transform.Parent == pool.Transform);
        Assert.False(mark.ActiveSelf);
    }
}

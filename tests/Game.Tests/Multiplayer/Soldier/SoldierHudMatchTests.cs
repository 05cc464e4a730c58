/*
 * Drives a real SoldierMatch of one or two peers and checks what the local soldier's HUD shows and
 * what its touch controls do. Each test builds its own match, brings soldiers in, steps it so they
 * settle, then acts through the peer's input or the match helpers and steps again before reading
 * the result. Engine objects are mostly reached inside a peer's Run, so lookups such as
 * FindObjectOfType answer for that peer. In the shooting tests the shooter's eye and forward are
 * captured first, because IntoSights places the other soldier from those values and FireAtChest
 * then needs it standing there.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Tests.Multiplayer.Soldier;

/// <summary>The weapon HUD of a real match follows the local soldier: its gun opens the crosshair, its hits mark it.</summary>
public sealed class SoldierHudMatchTests
{
    /// <summary>
    /// Covers the whole chain of one shot: the gun's ammunition count, the shooter's crosshair and
    /// marker, and the health on the victim's own peer.
    /// </summary>
    [Fact]
    public void Firing_widens_the_crosshair_and_a_hit_on_the_enemy_shows_the_marker()
    {
        using var match = new SoldierMatch(2);
        var (shooter, victim) = (match.Peers[0], match.Peers[1]);
        var mine = match.Spawn(shooter, Team.Delta);
        var theirs = match.Spawn(victim, Team.Recon);
        match.Step(3.5f);

        // Position, Forward and the crosshair width are taken as values before the shot, so rest
        // stays the closed width that the opened one is compared with.
        var (hud, gun, eye, forward, rest) = shooter.Run(() =>
        {
            // The desktop with touch controls off.
            var h = GameObject.FindObjectOfType<LocalSoldierHud>()!;
            Application.IsMobile = false;
            h.SetTouchMode(false);
            var g = mine.GetComponentInChildren<tk_GunManager>(true)!.GetCurrentWeapon()!;
            var head = g.PlayerCamera!.Transform;
            return (h, g, head.Position, head.Forward, h.Parts!.Crosshair.RootContent!.SizeDelta.X);
        });
        Assert.True(shooter.Run(() => hud.Parts!.Crosshair.RootContent!.GameObject.ActiveSelf));
        Assert.False(shooter.Run(() => hud.Parts!.Canvas.Transform.Find("NextWeapon")!.GameObject.ActiveSelf), $"touch controls hidden out of touch mode");
        // The counter is compared with the gun's own bulletsLeft, not a fixed number, so another
        // starting weapon does not break the test.
        Assert.Equal(gun.bulletsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture), shooter.Run(() => hud.Parts!.Ammo.AmmoTextUI!.Value));

        // The enemy steps in front of the sights; one shot that hits.
        match.IntoSights(victim, theirs, mine, eye, forward);
        // Used only in the failure message below, to tell a marker that never started from one
        // that ran out.
        var before = shooter.Run(() => hud.Parts!.Crosshair.hitDuration);
        match.FireAtChest(shooter, victim, gun);
        // Four engine steps, whereas match.Step takes seconds. The wait is kept short because the
        // crosshair and the marker are both passing effects that must be caught while still
        // running.
        match.Match.Step(4);
        var (opened, marker) = shooter.Run(() => (hud.Parts!.Crosshair.RootContent!.SizeDelta.X, hud.Parts.Crosshair.hitDuration));
        Assert.True(opened > rest + 1f, $"crosshair {rest} -> {opened}");
        Assert.True(marker > 0f && marker < 1f, $"hit marker at {marker} (before {before})");
        // The damage has to cross the delayed, lossy link before the victim's own copy, which is
        // the one read next, shows it.
        match.Step(1.5f);
        var hurt = match.SoldierOf(victim, victim)!;
        // One shot must take exactly the gun's damage: a second hit or a scaled one fails here.
        Assert.Equal(hurt.maxHealth - gun.Info.Damage, hurt.health);
        // bulletsLeft is read afresh after the shot, so a label still showing the earlier count
        // would fail.
        Assert.Equal(gun.bulletsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture), shooter.Run(() => hud.Parts!.Ammo.AmmoTextUI!.Value));
    }

    /// <summary>
    /// Checks the other side of a shot: the HUD read here belongs to the victim's peer, and the
    /// arrow's direction is compared with where the shooter really stands.
    /// </summary>
    [Fact]
    public void The_shot_soldiers_damage_arrow_shows_and_points_toward_the_shooter()
    {
        using var match = new SoldierMatch(2);
        var (shooter, victim) = (match.Peers[0], match.Peers[1]);
        var mine = match.Spawn(shooter, Team.Delta);
        var theirs = match.Spawn(victim, Team.Recon);
        match.Step(3.5f);
        var (gun, eye, forward) = shooter.Run(() =>
        {
            var g = mine.GetComponentInChildren<tk_GunManager>(true)!.GetCurrentWeapon()!;
            var head = g.PlayerCamera!.Transform;
            return (g, head.Position, head.Forward);
        });
        match.IntoSights(victim, theirs, mine, eye, forward);
        var hud = victim.Run(() => GameObject.FindObjectOfType<LocalSoldierHud>()!);
        // The baseline: the indicator is invisible before the shot, so the alpha found later comes
        // from the hit.
        Assert.Equal(0f, victim.Run(() => hud.Parts!.Indicator.IndicatorImage!.Alpha));

        match.FireAtChest(shooter, victim, gun);
        // Long enough for the hit to arrive over the link, short enough that the arrow has not
        // faded yet.
        match.Step(1f);
        var hurt = match.SoldierOf(victim, victim)!;
        Assert.True(hurt.health < hurt.maxHealth, "the shot hurt the victim");
        var (shown, arrow, ahead) = victim.Run(() =>
        {
            // Where the shooter stands for the victim: in front of his view (the arrow up) or behind it (down).
            var at = mine.Transform.Position - theirs.Transform.Position;
            var look = Skirmish.Platform.Rendering.Camera.Main!.Transform.Forward;
            // The dot product of two flat unit vectors is the cosine of the angle between them: 1
            // is straight ahead, -1 straight behind. Y is zeroed so that looking up or down, or a
            // difference in height, does not count.
            var facing = Vector3.Dot(Vector3.Normalize(new Vector3(at.X, 0f, at.Z)), Vector3.Normalize(new Vector3(look.X, 0f, look.Z)));
            return (hud.Parts!.Indicator.IndicatorImage!.Alpha, hud.Parts.Indicator.OrbitArrow!.AnchoredPosition, facing);
        });
        Assert.True(shown > 0.5f, $"damage arrow alpha {shown}");
        // Must come before the sign comparison: MathF.Sign throws on NaN, which would hide the
        // arrow's position from the failure message.
        Assert.True(float.IsFinite(arrow.X) && float.IsFinite(arrow.Y), $"arrow at {arrow}");
        // A cosine within 0.2 of zero means the shooter is almost square to the side (about 78 to
        // 102 degrees), where the sign says little about front or back.
        Assert.True(MathF.Abs(ahead) > 0.2f, $"shooter neither ahead nor behind ({ahead}): the case shows nothing");
        // With a facing of -0.9, for example, the sign is -1 and the arrow's Y must be negative
        // too.
        Assert.Equal(MathF.Sign(ahead), MathF.Sign(arrow.Y));

        // Gone a few seconds later.
        match.Step(3.5f);
        // About 4.5 seconds after the shot in all, counting the one second stepped before the
        // arrow was read.
        Assert.Equal(0f, victim.Run(() => hud.Parts!.Indicator.IndicatorImage!.Alpha));
    }

    /// <summary>
    /// The shooter is on Team.Delta in the test that reads these rows, so the team alone makes the
    /// victim an enemy or a team-mate.
    /// </summary>
    public static TheoryData<Team, bool> HitsOnSoldiers => new()
    {
        // An enemy is hurt: the marker. A team-mate (friendly fire off) takes nothing: no marker.
        { Team.Recon, true },
        { Team.Delta, false },
    };

    /// <summary>
    /// Counts the OnLocalHit signal as well as reading the crosshair, so both the cause and the
    /// visible marker are held to the same rule.
    /// </summary>
    [Theory]
    [MemberData(nameof(HitsOnSoldiers))]
    public void The_hit_marker_shows_only_when_the_shot_soldier_is_hurt(Team victimTeam, bool hurts)
    {
        using var match = new SoldierMatch(2);
        var (shooter, victim) = (match.Peers[0], match.Peers[1]);
        var mine = match.Spawn(shooter, Team.Delta);
        var theirs = match.Spawn(victim, victimTeam);
        match.Step(3.5f);
        var (hud, gun, eye, forward) = shooter.Run(() =>
        {
            var h = GameObject.FindObjectOfType<LocalSoldierHud>()!;
            var g = mine.GetComponentInChildren<tk_GunManager>(true)!.GetCurrentWeapon()!;
            var head = g.PlayerCamera!.Transform;
            return (h, g, head.Position, head.Forward);
        });
        var marks = 0;
        void Count() => marks++;
        // Subscribed before the shot and within the shooter's Run, since the signal is raised for
        // the soldier who fires.
        shooter.Run(() => { GunSignals.OnLocalHit += Count; return 0; });

        match.IntoSights(victim, theirs, mine, eye, forward);
        var before = shooter.Run(() => hud.Parts!.Crosshair.hitDuration);
        match.FireAtChest(shooter, victim, gun);
        match.Step(1.5f);
        var hurt = match.SoldierOf(victim, victim)!;
        // The team-mate's health must be untouched, not merely higher than an enemy's would be.
        Assert.Equal(hurts ? hurt.maxHealth - gun.Info.Damage : hurt.maxHealth, hurt.health);
        // Exactly one signal for one shot; raising it twice for the same bullet fails too.
        Assert.Equal(hurts ? 1 : 0, marks);
        if (!hurts)
        {
            // Exact equality works because a marker that was never started leaves hitDuration at
            // the value it had before the shot.
            Assert.Equal(before, shooter.Run(() => hud.Parts!.Crosshair.hitDuration));
        }

        // Converting Count again gives a delegate with the same method and captured state, so it
        // equals the one added and is removed.
        shooter.Run(() => { GunSignals.OnLocalHit -= Count; return 0; });
    }

    [Fact]
    public void On_the_desktop_the_touch_key_turns_the_on_screen_controls_on_and_off_keeps_the_choice_and_leaves_the_class_key_alone()
    {
        using var match = new SoldierMatch(1);
        var peer = match.Peers[0];

        // In through the team choice, as a player comes in: its page, the class buttons and spectate go.
        peer.Run(() => tk_UIReferences.Instance!.JoinTeam(1));
        match.Step(3.5f);
        Assert.True(peer.Run(() => tk_GameManager.Instance!.OurPlayer != null));
        Assert.False(peer.Run(() => tk_UIReferences.Instance!.ClassButtonsShown || tk_UIReferences.Instance.SpectatorButton!.ActiveSelf));
        var hud = peer.Run(() =>
        {
            Application.IsMobile = false;
            var h = GameObject.FindObjectOfType<LocalSoldierHud>()!;
            h.SetTouchMode(false);
            return h;
        });
        // True needs touch mode, an enabled stick and a visible NextWeapon button together, so one
        // part lagging behind the others fails the checks that expect the controls on.
        bool Controls() => peer.Run(() => hud.TouchMode && hud.Parts!.Stick.Enabled && hud.Parts.Canvas.Transform.Find("NextWeapon")!.GameObject.ActiveSelf);
        Assert.False(Controls());

        // Touch mode starts off, so each tap flips it: on, off, on. Ending on matters, because the
        // class key check below expects the controls to be still there.
        foreach (var on in new[] { true, false, true })
        {
            peer.Input.Tap(LocalSoldierHud.TouchToggleKey);
            match.Match.Step(2);
            Assert.Equal(on, Controls());
            Assert.Equal(on, peer.Run(() => Skirmish.Game.Frontend.GameSettings.TouchControls));
            // Locking the cursor is the inverse of touch mode: on-screen controls need a free
            // pointer, so both the permission and the actual lock must flip with each tap.
            Assert.Equal(!on, peer.Run(() => TouchControls.AllowsCursorLock));
            Assert.Equal(!on, peer.Run(() => Input.CursorLocked));
        }

        // The class key still opens the class buttons, and touch mode stays as it was.
        peer.Input.Tap(Key.M);
        match.Match.Step(2);
        Assert.True(peer.Run(() => tk_UIReferences.Instance!.ClassButtonsShown));
        // Controls() was true after the last tap, so this shows that Key.M did not toggle touch
        // mode as well.
        Assert.True(Controls());
    }

    [Fact]
    public void In_touch_mode_the_stick_walks_the_soldier_and_a_drag_on_the_pad_turns_it()
    {
        using var match = new SoldierMatch(1);
        var peer = match.Peers[0];
        var mine = match.Spawn(peer, Team.Delta);
        match.Step(3.5f);
        var (hud, start, yaw) = peer.Run(() =>
        {
            // A fixed size keeps the touch points meaningful: x = 900 lies right of the middle at
            // 640.
            Input.ScreenSize = new Vector2(1280f, 720f);
            var h = GameObject.FindObjectOfType<LocalSoldierHud>()!;
            h.SetTouchMode(true);
            return (h, mine.Transform.Position, mine.Transform.Rotation);
        });
        Assert.True(peer.Run(() => hud.Parts!.Stick.Stick!.Enabled && hud.Parts.Pad.Enabled && hud.Parts.Canvas.Transform.Find("NextWeapon")!.GameObject.ActiveSelf));

        // A thumb pushed up on the stick and held: the soldier walks.
        var centre = peer.Run(() => hud.Parts!.Stick.Stick!.Rect.Center);
        peer.Input.TouchDown(1, centre);
        // The touch has to begin on the stick before it moves, so the engine gets two steps to see
        // it land.
        match.Match.Step(2);
        peer.Input.TouchMove(1, centre + new Vector2(0f, -80f));
        match.Step(1f);
        var walked = peer.Run(() => mine.Transform.Position) - start;
        peer.Input.TouchUp(1);
        match.Match.Step(2);
        // Only X and Z count, so dropping or climbing cannot pass for walking.
        Assert.True(new Vector2(walked.X, walked.Z).Length() > 1f, $"walked {walked}");
        // The rotation must be exactly the starting one: the stick moves the soldier and never
        // turns it.
        Assert.Equal(yaw, peer.Run(() => mine.Transform.Rotation));

        // A drag across the right half: the soldier turns; the pad alone does not walk it.
        var before = peer.Run(() => mine.Transform.Position);
        peer.Input.TouchDown(2, new Vector2(900f, 360f));
        match.Match.Step(2);
        // Ten moves of 20 units, one step each, take the finger from 900 to 1100, so the pad sees
        // a continuous drag and not one jump.
        for (var i = 1; i <= 10; i++)
        {
            peer.Input.TouchMove(2, new Vector2(900f + (i * 20f), 360f));
            match.Match.Step(1);
        }

        peer.Input.TouchUp(2);
        match.Match.Step(2);
        // Rotating UnitZ by the starting rotation gives the old forward, and the angle to the
        // present forward is how far the soldier turned.
        var turned = peer.Run(() => Vec.Angle(Vector3.Transform(Vector3.UnitZ, yaw), mine.Transform.Forward));
        Assert.True(turned > 5f, $"turned {turned} degrees");
        var drift = peer.Run(() => mine.Transform.Position) - before;
        Assert.True(new Vector2(drift.X, drift.Z).Length() < 0.3f, $"drifted {drift}");
    }

    public static TheoryData<string, bool, bool> TouchPresses => new()
    {
        // Where the press begins (and, after "-", where it slides), a mouse or a finger, and whether the gun fires.
        // Points are in pointer space (from the bottom left); the mouse takes them from the top left.
        { "fire", true, true },
        { "fire", false, true },
        { "stick", true, false },
        { "pad", true, false },
        { "pad", false, false },
        { "stick-fire", true, false },
        { "stick-fire", false, false },
    };

    /// <summary>
    /// Each row presses at one point, may slide to another, holds and releases. Only the starting
    /// point decides, so a press that begins on the stick and slides onto the fire button must not
    /// shoot.
    /// </summary>
    [Theory]
    [MemberData(nameof(TouchPresses))]
    public void In_touch_mode_only_a_press_that_begins_on_the_fire_button_fires(string where, bool mouse, bool fires)
    {
        using var match = new SoldierMatch(1);
        var peer = match.Peers[0];
        var mine = match.Spawn(peer, Team.Delta);
        match.Step(3.5f);
        var (gun, points) = peer.Run(() =>
        {
            // Touch mode on a machine that is not mobile, so the same layout can be tried with a
            // mouse and with a finger.
            Application.IsMobile = false;
            Input.ScreenSize = new Vector2(1280f, 720f);
            var h = GameObject.FindObjectOfType<LocalSoldierHud>()!;
            h.SetTouchMode(true);
            var fire = TouchControls.Find(tk_FireButton.ControlName)!;
            var at = new Dictionary<string, Vector2>
            {
                ["fire"] = fire.Rect.Center,
                ["stick"] = h.Parts!.Stick.Stick!.Rect.Center,
                ["pad"] = new Vector2(900f, 420f),
            };
            return (mine.GetComponentInChildren<tk_GunManager>(true)!.GetCurrentWeapon()!, at);
        });
        Assert.True(peer.Run(() => TouchControls.Find(tk_FireButton.ControlName)!.Enabled), "a fire button on screen in touch mode");
        peer.Run(() =>
        {
            // Clear of the ammunition counter it sits above and of the stick.
            UiSystem.Current!.Refresh();
            var fire = TouchControls.Find(tk_FireButton.ControlName)!.Rect;
            var hud = GameObject.FindObjectOfType<LocalSoldierHud>()!.Parts!;
            foreach (var other in new[] { hud.Ammo.AmmoTextUI!.Rect.ScreenRect, hud.Ammo.ClipText!.Rect.ScreenRect, hud.Stick.Stick!.Rect })
            {
                // The two rectangles collide only if they share more than half a unit in both
                // width and height; edges that merely touch pass.
                var overlap = fire.Intersect(other);
                Assert.False(overlap.Width > 0.5f && overlap.Height > 0.5f, $"fire button {fire} overlaps {other}");
            }

            return 0;
        });
        var shots = peer.Run(() => gun.ShotsFired);
        // The mouse measures from the top: on the 720-high screen the pad point at 420 from the
        // bottom becomes 300.
        var mousePoints = peer.Run(() => points.ToDictionary(kv => kv.Key, kv => PointerSample.ToTopLeft(kv.Value)));
        // "stick-fire" splits into a start and an end point; a name without "-" gives one entry
        // and no slide.
        var path = where.Split('-');
        if (mouse)
        {
            peer.Input.MoveMouse(mousePoints[path[0]]).Press(MouseButton.Left);
        }
        else
        {
            peer.Input.TouchDown(3, points[path[0]]);
        }

        // The press must register where it began before the slide, or the row would test a press
        // on the second point.
        match.Match.Step(3);
        if (path.Length > 1)
        {
            if (mouse)
            {
                peer.Input.MoveMouse(mousePoints[path[1]]);
            }
            else
            {
                peer.Input.TouchMove(3, points[path[1]]);
            }
        }

        match.Match.Step(20);
        if (mouse)
        {
            peer.Input.Release(MouseButton.Left);
        }
        else
        {
            peer.Input.TouchUp(3);
        }

        match.Match.Step(3);
        var fired = peer.Run(() => gun.ShotsFired) - shots;
        // The comparison fired > 0 is evaluated before ==, so a gun that fires several times
        // during the hold passes just like a single shot.
        Assert.True(fires == fired > 0, $"{where} by {(mouse ? "mouse" : "finger")}: {fired} shots");
    }

    /// <summary>
    /// Works through the settings row itself, with no step between Set and the check, so the change
    /// has to take effect within the call.
    /// </summary>
    [Fact]
    public void The_settings_row_for_touch_controls_turns_them_on_in_a_match_at_once_and_is_kept()
    {
        using var match = new SoldierMatch(1, link: Protocol.Transport.LinkConditions.Perfect);
        var peer = match.Peers[0];
        match.Spawn(peer, Team.Delta);
        match.Step(1f);
        // Single throws unless exactly one row has this name, so a renamed or duplicated row fails
        // here.
        var row = Skirmish.Game.Scenes.Frontend.SettingsPanelBuilder.LobbyRows().Single(r => r.Row.Name == "TouchControlsSetting").Row;
        bool TouchOn() => peer.Run(() => GameObject.FindObjectOfType<LocalSoldierHud>()!.TouchMode && TouchControls.MouseActsAsTouch && !TouchControls.AllowsCursorLock);
        // Starting from an explicit off makes the later change to on the row's doing, whatever
        // setting was in force before.
        peer.Run(() => { Application.IsMobile = false; row.Set(0); });
        Assert.False(TouchOn());
        peer.Run(() => row.Set(1));
        Assert.True(TouchOn());
        Assert.True(peer.Run(() => Skirmish.Game.Frontend.GameSettings.TouchControls));
        peer.Run(() => row.Set(0));
        Assert.False(TouchOn());
        Assert.False(peer.Run(() => Skirmish.Game.Frontend.GameSettings.TouchControls));
    }
}

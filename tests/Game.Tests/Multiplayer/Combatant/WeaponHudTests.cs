/*
 * Checks the weapon display: crosshair, hit marker, ammunition counter, loadout slots and pick-up
 * notices. The constructor builds the whole display once per test, and the small classes at the
 * end replace the gun and its holder with plain values a test can set. Calls such as OnFire and
 * OnHit act at once and are read without a step, while sizes, colours and fades approach their
 * goals over time, so those checks step the host for a while and allow a tolerance.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Tests.Multiplayer.Combatant;

public sealed class WeaponHudTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SoldierHudParts _hud;

    public WeaponHudTests()
    {
        ScriptedInput.Install();
        new GameObject("UpdateManager").AddComponent<tk_UpdateManager>();
        _hud = SoldierHud.Build();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Reads the live width anew on each use, so a value to compare later has to be copied into a
    /// local first.
    /// </summary>
    private float Size => _hud.Crosshair.RootContent!.SizeDelta.X;

    [Fact]
    public void TheCrosshairWidensWithTheGunsSpreadKicksOnAShotAndShrinksBack()
    {
        // With Now equal to Base the gun adds no spread, which gives the resting width of 40.
        var gun = new Spread { Base = 1f, Now = 1f };
        var cross = _hud.Crosshair;
        cross.Spread = gun;
        _host.StepSeconds(1f);
        var rest = Size;
        Assert.Equal(40f, rest, 0.5f);

        gun.Now = 4f;
        _host.StepSeconds(1.5f);
        // The growth follows the spread above the base: 4 less 1 is 3, times SpreadScale.
        Assert.Equal(rest + (3f * cross.SpreadScale), Size, 1f);
        gun.Now = 1f;
        _host.StepSeconds(1.5f);
        Assert.Equal(rest, Size, 1f);

        // A shot snaps it to the fire size; a second 0.05 s later, inside the fire rate, does not snap it again.
        cross.OnFire();
        // Compared exactly, since no frame has passed in which the crosshair could shrink.
        Assert.Equal(70f, Size);
        _host.StepSeconds(0.05f);
        var shrunk = Size;
        cross.OnFire();
        Assert.Equal(shrunk, Size);
        Assert.True(shrunk < 70f);
        _host.StepSeconds(2f);
        Assert.Equal(rest, Size, 1f);

        // Crouched it is smaller; aimed it shrinks to the aim size and fades out.
        cross.OnCrouch(true);
        _host.StepSeconds(2f);
        Assert.Equal(rest - cross.OnCrouchReduce, Size, 1f);
        // Crouching is undone first, so that its reduction does not mix with the aim size.
        cross.OnCrouch(false);
        cross.OnAim(true);
        _host.StepSeconds(2f);
        Assert.Equal(20f, Size, 1f);
        Assert.True(cross.CrossAlpha!.Alpha < 0.05f);
    }

    [Fact]
    public void AHitShowsTheMarkerWhichFadesAndRestartsOnTheNextHit()
    {
        var cross = _hud.Crosshair;
        Assert.Equal(0f, cross.m_HitAlpha!.Alpha);
        cross.OnHit();
        Assert.Equal(1f, cross.m_HitAlpha.Alpha);
        _host.StepSeconds(0.15f);
        var fading = cross.m_HitAlpha.Alpha;
        Assert.InRange(fading, 0.05f, 0.99f);
        // The marker grows while it fades, so a new hit has to reset its size as well as its
        // alpha.
        Assert.True(cross.HitMarkerRoot!.SizeDelta.X > cross.defaultHitSize.X);
        cross.OnHit();
        Assert.Equal(1f, cross.m_HitAlpha.Alpha);
        Assert.Equal(cross.defaultHitSize, cross.HitMarkerRoot.SizeDelta);
        _host.StepSeconds(1.2f);
        Assert.True(cross.m_HitAlpha.Alpha < 0.01f);
    }

    [Fact]
    public void AStaticStyleKeepsItsSizeABadStyleIsRefusedAndABlockedCrosshairStaysHidden()
    {
        var cross = _hud.Crosshair;
        // Style 1 is static at width 12; neither the shot nor the aim below may move it.
        cross.Change(1);
        Assert.Equal(12f, Size);
        cross.OnFire();
        cross.OnAim(true);
        _host.StepSeconds(1f);
        Assert.Equal(12f, Size);
        cross.Change(4);
        // Style 4 lies past the end of the list, so the earlier choice stays and a message is
        // logged.
        Assert.Equal(1, cross.currentCross);
        Assert.Contains(Log.Entries, e => e.Message == "the id is more bigger that cross hair list length!");

        cross.Show(false);
        // The block is set while the crosshair is hidden, so the Show(true) after it is the call
        // that must be refused.
        cross.Block = true;
        cross.Show(true);
        Assert.False(cross.RootContent!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The pairs sit on either side of the limit: a machine gun is low at 5 but not at 6, a sniper
    /// rifle at 1 but not at 2. A knife has no rounds, yet shows dashes in the normal colour.
    /// </summary>
    [Theory]
    [InlineData(GunType.Machinegun, 5, true, "5", "/ 3")]
    [InlineData(GunType.Machinegun, 6, false, "6", "/ 3")]
    [InlineData(GunType.Sniper, 2, false, "2", "/ 3")]
    [InlineData(GunType.Sniper, 1, true, "1", "/ 3")]
    [InlineData(GunType.Knife, 0, false, "--", "/ --")]
    public void TheAmmunitionCounterTurnsRedWhenTheMagazineRunsLow(GunType type, int rounds, bool low, string text, string clips)
    {
        var ammo = _hud.Ammo;
        ammo.GManager = new Hand(new Gun { Left = rounds, Clips = 3, Type = type });
        _host.StepSeconds(1f);
        Assert.Equal(text, ammo.AmmoTextUI!.Value);
        Assert.Equal(clips, ammo.ClipText!.Value);
        var expected = low ? ammo.AmmoLow : ammo.AmmoNormal;
        // Comparing green is enough to tell the two colours apart; the second stepped above lets
        // the colour settle.
        Assert.Equal(expected.G, ammo.m_color.G, 0.02f);
    }

    [Fact]
    public void MoreSlotGroupsThanGunsAndAnEmptySlotHideTheirGroups()
    {
        var icon = Sprite.Rounded(1f, "rifle");
        var loadout = _hud.Loadout;
        // One gun and one empty entry: the first group shows, the second hides for its null, and
        // any further groups hide because the list has ended.
        loadout.SetInitLoadout([new tk_GunInfo { Name = "Rifle", GunIcon = icon }, null]);
        Assert.True(loadout.SlotsGroups[0].ActiveSelf);
        Assert.Same(icon, loadout.IconsImg[0]!.Sprite);
        Assert.All(loadout.SlotsGroups.Skip(1), g => Assert.False(g.ActiveSelf));
        Assert.Equal(0, loadout.current);
        loadout.ChangeWeapon(1);
        // Choosing the empty slot leaves the selection on slot 0.
        Assert.Equal(0, loadout.current);
    }

    [Fact]
    public void NoticesAreUpperCasedNewestFirstAndGoAfterSevenSeconds()
    {
        var notices = _hud.Notices;
        notices.AddLeftNotifier("+30 Rifle Bullets");
        _host.StepSeconds(3f);
        notices.OnPickUp(25);
        Assert.Equal(["+25 HEALTH", "+30 RIFLE BULLETS"], notices.Shown.Select(n => n.m_Text!.Value));
        // The first notice is now 7.5 s old and gone, while the second is 4.5 s old and stays.
        _host.StepSeconds(4.5f);
        Assert.Equal(["+25 HEALTH"], notices.Shown.Select(n => n.m_Text!.Value));
    }

    /// <summary>
    /// The fields can be changed in mid-test, and the crosshair sees the new value on its next
    /// read.
    /// </summary>
    private sealed class Spread : ISpreadSource
    {
        public float Now;
        public float Base;

        public float CurrentSpread => Now;

        public float BaseSpread => Base;
    }

    private sealed class Gun : IAmmoGun
    {
        public int Left;
        public int Clips;
        public GunType Type;

        public int bulletsLeft => Left;

        public int numberOfClips => Clips;

        public GunType? Kind => Type;
    }

    /// <summary>
    /// Hands out the one gun it was given, so the counter has a fixed gun to show.
    /// </summary>
    private sealed class Hand(IAmmoGun gun) : IGunInHand
    {
        public IAmmoGun? CurrentAmmoGun => gun;
    }
}

/*
 * Drives the touch pad with scripted fingers and checks which finger turns the view, and by how
 * much. Each step of the host is one frame in which the pad reads the fingers, so a test changes
 * the input first, steps, and then reads the pad. Controls claim fingers through TouchIgnoreList,
 * which is shared static state and must be empty again once a claimed finger is gone. The last
 * test is apart from this: it covers the weapon arrows, with Slots standing in for the player's
 * guns.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Tests.Multiplayer.Combatant;

public sealed class TouchLookTests : IDisposable
{
    /// <summary>
    /// Created by the field initialiser, so the host is running before the constructor installs the
    /// input and adds the pad.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly ScriptedInput _input;
    private readonly tk_TouchPad _pad;

    public TouchLookTests()
    {
        _input = ScriptedInput.Install();
        Input.ScreenSize = new Vector2(1280f, 720f);
        _pad = new GameObject("TouchPad").AddComponent<tk_TouchPad>();
        // Gives the pad one frame to start before a finger goes down.
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheLookFingerTurnsTheViewOnlyWhileItMovesAndStopsWhenLifted()
    {
        _input.TouchDown(1, new Vector2(900f, 300f));
        _host.Step();
        _input.TouchMove(1, new Vector2(930f, 310f));
        _host.Step();
        Assert.Equal(1, _pad.m_TouchID);
        // The axes hold the movement of this frame in pixels: (930, 310) less (900, 300) is (30,
        // 10).
        Assert.Equal(new Vector2(30f, 10f), new Vector2(_pad.Horizontal, _pad.Vertical));
        Assert.NotEqual(Vector2.Zero, _pad.GetInput(2f));

        // Resting gives nothing; lifted, the view stops however the last frame moved.
        _host.Step();
        Assert.Equal(Vector2.Zero, new Vector2(_pad.Horizontal, _pad.Vertical));
        _input.TouchMove(1, new Vector2(960f, 320f));
        _host.Step();
        _input.TouchUp(1);
        // Several frames are checked because movement carried over from before the lift could show
        // up later than the first one.
        for (var i = 0; i < 3; i++)
        {
            _host.Step();
            Assert.Equal(Vector2.Zero, _pad.GetInput(2f));
        }

        Assert.Equal(-1, _pad.m_TouchID);
    }

    [Fact]
    public void AFingerThatWentDownOnAControlNeverLooksAndTheFirstFreeFingerKeepsTheLook()
    {
        var fire = TouchControls.AddButton("Fire", new Vector2(1f, 0f), new Vector2(-110f, 150f), new Vector2(120f));
        var fireAt = fire.Rect.Center;
        _input.TouchDown(4, fireAt);
        _host.Step();
        Assert.True(fire.Pressed);
        // The finger leaves the button for open screen, yet the pad must still refuse it: where it
        // went down decides.
        _input.TouchMove(4, fireAt + new Vector2(-300f, 200f));
        _host.Step();
        Assert.Equal(-1, _pad.m_TouchID);
        Assert.Equal(0f, _pad.Horizontal);

        // Two free fingers: the first chosen keeps the look until it lifts, even over a button.
        _input.TouchDown(5, new Vector2(600f, 400f));
        _host.Step();
        _input.TouchDown(6, new Vector2(700f, 400f));
        _host.Step();
        _input.TouchMove(5, fireAt).TouchMove(6, new Vector2(720f, 380f));
        _host.Step();
        Assert.Equal(5, _pad.m_TouchID);
        _input.TouchUp(5);
        // Finger 6 has been down all along and takes over within two frames of the lift, without a
        // new touch.
        _host.Step();
        _host.Step();
        Assert.Equal(6, _pad.m_TouchID);
    }

    [Fact]
    public void AControlHiddenWhilePressedFreesItsFingerSoTheIdLooksAgainLater()
    {
        var control = new GameObject("Grenade Button").AddComponent<tk_TouchBloquer>();
        _input.TouchDown(2, new Vector2(100f, 100f));
        _host.Step();
        // The finger was already down for a frame, so the pad may hold it; the control's claim has
        // to take it away as well as block it.
        control.OnPointerDown(new PointerEventData { PointerId = 2 });
        _host.Step();
        Assert.Equal(-1, _pad.m_TouchID);

        // Hidden mid-press: no lift ever reaches it. The same id, put down again on open screen, looks.
        control.GameObject.SetActive(false);
        _input.TouchUp(2);
        _host.Step(2);
        Assert.Empty(TouchIgnoreList.ActiveIgnoreTouches);
        _input.TouchDown(2, new Vector2(800f, 300f));
        _host.Step();
        _input.TouchMove(2, new Vector2(820f, 300f));
        _host.Step();
        Assert.Equal(2, _pad.m_TouchID);
        // Only the second touch counts: 820 less 800 is 20, with nothing left over from the first
        // press at x 100.
        Assert.Equal(20f, _pad.Horizontal);
    }

    [Fact]
    public void AFingerHeldOnAControlIsPrunedOnceItIsNoLongerDown()
    {
        var control = new GameObject("Jump Button").AddComponent<tk_TouchBloquer>();
        _input.TouchDown(3, new Vector2(100f, 100f));
        _host.Step();
        control.OnPointerDown(new PointerEventData { PointerId = 3 });

        // The finger vanishes without a lift reaching the control (the window lost focus).
        _input.TouchUp(3);
        _host.Step(2);
        Assert.Empty(TouchIgnoreList.ActiveIgnoreTouches);
    }

    [Fact]
    public void TheArrowsShowTheNewGunsIconAndAnEmptySlotKeepsTheOneShown()
    {
        var data = tk_GameData.Instance;
        var rifle = Sprite.Rounded(1f, "rifle");
        var pistol = Sprite.Rounded(1f, "pistol");
        // The ids in Slots are indexes into this list, so it must hold exactly these two guns: 0
        // is the rifle and 1 the pistol.
        data.AllWeapons.Clear();
        data.AllWeapons.Add(new tk_GunInfo { Name = "Rifle", GunIcon = rifle });
        data.AllWeapons.Add(new tk_GunInfo { Name = "Pistol", GunIcon = pistol });
        var switcher = new GameObject("Switcher").AddComponent<tk_WeaponMobileSwitcher>();
        // Called before a preview image or a gun manager is set, which must pass without an
        // exception.
        switcher.ChangeWeapon(true);
        switcher.PreviewImage = new GameObject("Preview").AddComponent<Image>();
        // The middle slot is empty. Three steps forward visit ids 0, -1 and 1, and the step back
        // lands on -1 again, so the pistol stays.
        switcher.GunManager = new Slots([0, -1, 1]);

        switcher.ChangeWeapon(true);
        Assert.Same(rifle, switcher.PreviewImage.Sprite);
        switcher.ChangeWeapon(true);
        Assert.Same(rifle, switcher.PreviewImage.Sprite);
        switcher.ChangeWeapon(true);
        Assert.Same(pistol, switcher.PreviewImage.Sprite);
        switcher.ChangeWeapon(false);
        Assert.Same(pistol, switcher.PreviewImage.Sprite);
    }

    private sealed class Slots(int[] ids) : IWeaponSlots
    {
        /// <summary>
        /// Starts before the first slot, so the first SwitchNext gives slot 0.
        /// </summary>
        private int _current = -1;

        public int SwitchNext() => _current = (_current + 1) % ids.Length;

        /// <summary>
        /// Both 0 and the starting -1 wrap to the last slot.
        /// </summary>
        public int SwitchPrevious() => _current = _current <= 0 ? ids.Length - 1 : _current - 1;

        /// <summary>
        /// A slot outside the array reads as -1, the same as an empty one.
        /// </summary>
        public int GunIdAt(int slot) => slot >= 0 && slot < ids.Length ? ids[slot] : -1;
    }
}

/*
 * Checks which object receives a pointer press and what it hears until the release, for fingers,
 * the mouse and the wheel. Most tests build logging buttons with Make, drive them through
 * UiFixture, and compare the exact sequence of down, up and click entries. Claims tie the UI to
 * the other input users: while the UI holds a finger, PointerClaims reports it as taken and the
 * touch controls must leave it alone. The driver aims at a widget's centre, not at the widget
 * itself, so whatever lies on top there gets the press.
 */
using System.Numerics;
using Skirmish.Platform.Input;
using Skirmish.Platform.UI;

namespace Skirmish.Platform.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Each event is logged as the button's name plus a suffix, so one list shows both the order of
    /// events and who received them. Buttons keep their default position unless the caller moves
    /// them, so two made under the same parent overlap.
    /// </summary>
    private static Button Make(Transform parent, string name, List<string> log)
    {
        var b = UiBuilder.CreateButton(parent, name, name, () => log.Add(name + ".click"));
        b.OnDown.AddListener(() => log.Add(name + ".down"));
        b.OnUp.AddListener(() => log.Add(name + ".up"));
        return b;
    }

    [Fact]
    public void The_topmost_element_takes_the_press_by_sort_order_then_hierarchy()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        Make(f.Root, "Under", log);
        Make(f.Root, "Over", log);
        // Both buttons share a position, so aiming at Under hits Over, the later sibling, and
        // Under hears nothing at all.
        f.Driver.Click("Under");
        Assert.Equal(["Over.down", "Over.up", "Over.click"], log);

        // A canvas with a higher sort order draws, and takes presses, above one created later with a lower one.
        log.Clear();
        var top = UiBuilder.CreateCanvas("Top", sortOrder: 5);
        var low = UiBuilder.CreateCanvas("Low", sortOrder: -1);
        Make(low.Transform, "LowButton", log);
        Make(top.Transform, "TopButton", log);
        f.Host.Step();
        f.Driver.Click("LowButton");
        Assert.Equal(["TopButton.down", "TopButton.up", "TopButton.click"], log);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_same_button()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        Make(f.Root, "A", log).GetComponent<UiRect>()!.AnchoredPosition = new Vector2(-200, 0);
        Make(f.Root, "B", log).GetComponent<UiRect>()!.AnchoredPosition = new Vector2(200, 0);

        var id = f.Driver.Press("A");
        // The finger slides off A before lifting. A still gets its up, since it took the press,
        // but no click; B gets neither, because the press did not start there.
        f.Driver.MoveTo(id, UiTestDriver.CenterOf("B"));
        f.Driver.Release(id);
        Assert.Equal(["A.down", "A.up"], log);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    public void A_non_interactable_button_ignores_presses(string how)
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var b = Make(f.Root, "Buy", log);
        if (how == "button")
        {
            b.Interactable = false;
        }
        else
        {
            // Interactable on a group reaches the controls below it, although the button's own
            // flag is still true.
            f.Canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        }

        f.Driver.Click("Buy");
        // Calling Press from code obeys the same rule as a pointer, so it cannot be used to get
        // round a disabled control.
        b.Press();
        Assert.Empty(log);
        Assert.Equal(SelectionState.Disabled, b.State);
    }

    [Fact]
    public void A_group_that_does_not_block_lets_presses_through()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        Make(f.Root, "Play", log);
        var overlay = UiBuilder.CreateImage(f.Root, "Fade", Color.Black.WithAlpha(0.5f));
        // The image is a later sibling stretched over the whole canvas, so it takes the press even
        // though it is half transparent and has no handler.
        overlay.Rect.Stretch();
        f.Driver.Click("Play");
        Assert.Empty(log);

        overlay.GameObject.AddComponent<CanvasGroup>().BlocksPointer = false;
        f.Driver.Click("Play");
        Assert.Equal(["Play.down", "Play.up", "Play.click"], log);
    }

    /// <summary>
    /// Three ways of taking a control out of use mid-press, all with the same outcome: one up and
    /// no click. Without that up, code that acts while a button is held would stay stuck on.
    /// </summary>
    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("interactable")]
    public void A_control_changed_while_pressed_still_gets_its_release(string change)
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var b = Make(f.Root, "Sprint", log);
        var id = f.Driver.Press("Sprint");
        Assert.Equal(["Sprint.down"], log);
        Assert.True(PointerClaims.IsClaimed(id));

        switch (change)
        {
            case "disable":
                b.Enabled = false;
                break;
            case "deactivate":
                b.GameObject.SetActive(false);
                break;
            default:
                b.Interactable = false;
                break;
        }

        // A frame passes with the finger still down, giving the UI a chance to react to the change
        // before the lift.
        f.Host.Step();

        // The finger is still down: the UI keeps it, so it cannot turn into a look finger mid-press.
        Assert.True(PointerClaims.IsClaimed(id));
        f.Driver.Release(id);
        // There is just one up, whether the UI sent it at the change or at the lift, and no click
        // follows.
        Assert.Equal(["Sprint.down", "Sprint.up"], log);
        Assert.False(b.IsPressed);
        Assert.False(PointerClaims.IsClaimed(id));
    }

    [Fact]
    public void Presses_on_the_ui_are_kept_from_the_touch_controls()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var b = Make(f.Root, "Pause", log);
        // Fire is centred on the Pause button and large enough to cover a point 200 units away.
        // Both would accept a press at the centre, so the UI's priority alone decides the first
        // case.
        var fire = TouchControls.AddButton("Fire", Vector2.Zero, UiTestDriver.CenterOf("Pause"), new Vector2(600, 600));

        var onUi = f.Driver.Press("Pause");
        Assert.Null(fire.FingerId);
        f.Driver.Release(onUi);

        // Outside the button but still inside Fire: the UI does not want this finger, so the touch
        // control gets it.
        var beside = f.Driver.PressAt(UiTestDriver.CenterOf("Pause") + new Vector2(0, 200));
        Assert.Equal(beside, fire.FingerId);
        f.Driver.Release(beside);
        Assert.Equal(["Pause.down", "Pause.up", "Pause.click"], log);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void The_mouse_clicks_and_hovers()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var b = Make(f.Root, "Ok", log);
        f.Driver.UseMouse = true;
        f.Driver.Click("Ok");
        Assert.Equal(["Ok.down", "Ok.up", "Ok.click"], log);
        // Unlike a lifted finger, the mouse remains over the button after the click, so the state
        // returns to Highlighted and not to Normal.
        Assert.Equal(SelectionState.Highlighted, b.State);

        f.Input.MoveMouse(new Vector2(5, 5));
        f.Host.Step();
        Assert.Equal(SelectionState.Normal, b.State);
    }

    [Fact]
    public void Scroll_list_clips_presses_and_scrolls_with_the_wheel()
    {
        using var f = new UiFixture();
        var list = UiBuilder.CreateScrollList(f.Root, "Rooms");
        var clicked = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            // Declared inside the loop, so each listener captures its own name.
            var name = $"Room{i}";
            UiBuilder.CreateButton(list.Content!.Transform, name, name, () => clicked.Add(name));
        }

        f.Host.Step();
        // Room8 lies below the visible part of the list, yet it still has a position. A press
        // there must be refused because the viewport clips it.
        var hidden = UiTestDriver.CenterOf("Room8");
        f.Driver.ClickAt(hidden);
        Assert.Empty(clicked);

        // Wheel down over the list shows the rows below; the bottom stops at the viewport's edge.
        f.Input.MoveMouse(PointerSample.ToTopLeft(list.GetComponent<UiRect>()!.ScreenRect.Center)).Scroll(-20);
        f.Host.Step();
        Assert.Equal(0f, list.NormalizedPosition.Y, 3);
        // The click looks up the row's centre again, now inside the viewport; the point saved in
        // hidden is where the row was before scrolling.
        f.Driver.Click("Room8");
        Assert.Equal(["Room8"], clicked);
    }

    [Fact]
    public void Slider_follows_a_drag()
    {
        using var f = new UiFixture();
        var slider = UiBuilder.CreateSlider(f.Root, "Volume", 0, 10, 5);
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        f.Host.Step();

        var r = slider.GetComponent<UiRect>()!.ScreenRect;
        // A fifth of the way along a range of 0 to 10 gives 2, and the press alone already sets
        // it.
        var id = f.Driver.PressAt(new Vector2(r.X + (r.Width * 0.2f), r.Center.Y));
        // 50 units past the right edge, so the value is held at the maximum of 10.
        f.Driver.MoveTo(id, new Vector2(r.X + r.Width + 50, r.Center.Y));
        f.Driver.Release(id);
        // One event for the press and one for the move; the release changes nothing and so adds
        // none.
        Assert.Equal([2f, 10f], values);
        Assert.Equal(new Vector2(1, 0), slider.HandleRect!.AnchorMin);
    }

    /// <summary>
    /// A second pointer handler to sit beside a Button. It records the pointer id and whether the
    /// release was a real lift or a cancel, which the button's own events do not tell.
    /// </summary>
    private sealed class Blocker : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public List<string> Seen { get; } = new();

        public void OnPointerDown(PointerEventData data) => Seen.Add($"down {data.PointerId}");

        public void OnPointerUp(PointerEventData data) => Seen.Add($"up {data.PointerId} {(data.Canceled ? "cancel" : "lift")}");
    }

    [Fact]
    public void Every_handler_on_the_pressed_object_hears_the_press_and_its_cancel()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var fire = Make(f.Root, "FireButton", log);
        var blocker = fire.GameObject.AddComponent<Blocker>();

        var id = f.Driver.Press("FireButton");
        fire.GameObject.SetActive(false);
        f.Host.Step();
        // Deactivating the object has already ended the press as a cancel, so the real lift must
        // not deliver a second up.
        f.Driver.Release(id);

        Assert.Equal([$"down {id}", $"up {id} cancel"], blocker.Seen);
        Assert.Equal(["FireButton.down", "FireButton.up"], log);
    }

    [Fact]
    public void A_hud_button_holds_a_named_input_like_a_key()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var sprint = Make(f.Root, "SprintButton", log);
        sprint.GameObject.AddComponent<UiInputButton>().ButtonName = "Sprint";
        f.Host.Step();

        var edges = new List<(bool Held, bool Down, bool Up)>();
        // The class name is written in full because inside Skirmish.Platform a bare Input means
        // the namespace.
        void Sample() => edges.Add((Skirmish.Platform.Input.Input.GetButton("Sprint"), Skirmish.Platform.Input.Input.GetButtonDown("Sprint"), Skirmish.Platform.Input.Input.GetButtonUp("Sprint")));

        // The driver runs a frame as part of the press, so the first sample already sees the down
        // edge. The four samples are press, hold, release and idle, and each edge is true for one
        // frame only.
        var id = f.Driver.Press("SprintButton");
        Sample();
        f.Host.Step();
        Sample();
        f.Driver.Release(id);
        Sample();
        f.Host.Step();
        Sample();

        Assert.Equal([(true, true, false), (true, false, false), (false, false, true), (false, false, false)], edges);

        // Not interactable: the name is not held either.
        sprint.Interactable = false;
        id = f.Driver.Press("SprintButton");
        Assert.False(Skirmish.Platform.Input.Input.GetButton("Sprint"));
        f.Driver.Release(id);
    }
}

/*
 * Checks that a UI change made between two frames already counts in the next frame's press routing
 * and draw list. Build makes a column of four buttons and steps the host until the layout rests;
 * Change applies one named change to it. The theory then presses where B used to be and compares
 * the button that logged the press, and the nodes drawn, with what a further quiet frame gives.
 * The two facts below it look at the layout directly: when LayoutStale turns on and off, and how
 * nested masks clip within a single refresh.
 */
using System.Numerics;
using Skirmish.Platform.Input;
using Skirmish.Platform.UI;

namespace Skirmish.Platform.Tests.UI;

/// <summary>
/// The UI lays out only when something it reads has changed. Whatever changes between two frames, the next
/// frame's presses and draw list must be those a fresh layout gives.
/// </summary>
public class UiLayoutChangeTests
{
    /// <summary>
    /// What Build hands to a test. The listeners on the buttons append to Log in the order the
    /// presses arrive, so its last entry is the button pressed last.
    /// </summary>
    private sealed class Column
    {
        public required UiFixture Ui { get; init; }

        public required UiRect Panel { get; init; }

        public required VerticalLayoutGroup Layout { get; init; }

        public required Dictionary<string, Button> Buttons { get; init; }

        public List<string> Log { get; } = new();
    }

    /// <summary>
    /// Returns a column that has already been laid out, so a later change is the only reason for a
    /// new layout. The caller owns the fixture in Ui and has to dispose it.
    /// </summary>
    private static Column Build()
    {
        var ui = new UiFixture();
        var panel = UiBuilder.CreateImage(ui.Root, "Panel", Color.Black).GetComponent<UiRect>()!;
        // Four rows of 60 with three gaps of 10 take 270 of the 600, which leaves room for a row
        // to grow or shift inside the panel.
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 600f));
        var layout = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10f;
        var column = new Column { Ui = ui, Panel = panel, Layout = layout, Buttons = new() };
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            var b = UiBuilder.CreateButton(panel.Transform, name, name);
            b.GetComponent<UiRect>()!.SizeDelta = new Vector2(200f, 60f);
            // The foreach variable is new in each round, so the listener logs its own button's
            // name and not the last one.
            b.OnDown.AddListener(() => column.Log.Add(name));
            column.Buttons[name] = b;
        }

        // Settled: laid out, and nothing has changed since.
        ui.Host.Step(3);
        return column;
    }

    private static UiRect RectOf(Column c, string name) => c.Buttons[name].GetComponent<UiRect>()!;

    /// <summary>
    /// Each name must match a case in Change. That switch has no default, so a misspelt name would
    /// change nothing and fail the theory's check that something else came under the finger.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "size", "activity", "parent", "sibling", "element", "graphic off", "group passes presses", "padding", "screen",
        "destroyed", "added", "moved alone", "panel moved",
    };

    /// <summary>
    /// Applies one change and leaves the frame that must notice it to the caller. Cases that need a
    /// new object or component step the host first, so that its creation is already settled and
    /// just the last assignment is under test.
    /// </summary>
    private static void Change(Column c, string change)
    {
        switch (change)
        {
            case "size":
                RectOf(c, "A").SetHeight(150f);
                break;
            case "activity":
                c.Buttons["A"].GameObject.SetActive(false);
                break;
            case "parent":
                var outside = UiBuilder.CreateButton(c.Ui.Root, "E", "E");
                // E settles as a child of the root before it is moved, so the new parent and
                // sibling order are what the next frame has to notice.
                c.Ui.Host.Step();
                outside.GetComponent<UiRect>()!.SizeDelta = new Vector2(200f, 60f);
                outside.OnDown.AddListener(() => c.Log.Add("E"));
                c.Ui.Host.Step(2);
                outside.Transform.SetParent(c.Panel.Transform, false);
                outside.Transform.SetAsFirstSibling();
                break;
            case "sibling":
                c.Buttons["D"].Transform.SetAsFirstSibling();
                break;
            case "element":
                var element = c.Buttons["A"].GameObject.AddComponent<LayoutElement>();
                // Lets the added component itself be laid out, so that the preferred height alone
                // is new afterwards.
                c.Ui.Host.Step(2);
                element.PreferredHeight = 130f;
                break;
            case "graphic off":
                c.Buttons["B"].GetComponent<Image>()!.Enabled = false;
                break;
            case "group passes presses":
                var group = c.Buttons["B"].GameObject.AddComponent<CanvasGroup>();
                // The group is in place and settled before BlocksPointer flips, so the flip has to
                // be noticed by itself.
                c.Ui.Host.Step(2);
                group.BlocksPointer = false;
                break;
            case "padding":
                c.Layout.Padding = new RectPadding(0f, 0f, 70f, 0f);
                break;
            case "screen":
                // Written in full because inside this namespace the bare name Input means the
                // namespace Skirmish.Platform.Input, not the class.
                Skirmish.Platform.Input.Input.ScreenSize = new Vector2(1920f, 1080f);
                break;
            case "destroyed":
                EngineObject.Destroy(c.Buttons["A"].GameObject);
                break;
            case "moved alone":
                // A button no layout reads: moved over B without any layout, and still found there.
                var free = UiBuilder.CreateButton(c.Ui.Root, "F", "F");
                free.OnDown.AddListener(() => c.Log.Add("F"));
                free.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(-500f, 0f);
                c.Ui.Host.Step(2);
                // The anchored position counts from the root's centre here, so the difference of
                // the two centres puts F exactly over B.
                free.GetComponent<UiRect>()!.AnchoredPosition = RectOf(c, "B").ScreenRect.Center - c.Ui.Root.GetComponent<UiRect>()!.ScreenRect.Center;
                break;
            case "panel moved":
                // 70 is one row's pitch, 60 high plus 10 of spacing, so a neighbouring row comes
                // to lie where B was.
                c.Panel.AnchoredPosition += new Vector2(0f, 70f);
                break;
            case "added":
                // What is added is a component that takes A out of the column. A is then moved
                // 1000 away, so the rows that close up are not covered by it.
                c.Buttons["A"].GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
                RectOf(c, "A").AnchoredPosition = new Vector2(0f, 1000f);
                break;
        }
    }

    /// <summary>
    /// Reads the nodes out into a list at once, so a snapshot taken in one frame can be compared
    /// with that of a later one.
    /// </summary>
    private static List<(string Name, ScreenRect Rect, float Alpha, bool Blocks, ScreenRect? Clip)> Drawn(UiSystem ui)
        => ui.Nodes.Select(n => (n.Graphic.GameObject.Name, n.Graphic.Rect.ScreenRect, n.GroupAlpha, n.BlocksPointer, n.Clip)).ToList();

    /// <summary>
    /// The point is B's centre before the change. A change that leaves the same graphic on top
    /// there fails the test, because a press routed by the old layout would then look right too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_between_frames_is_laid_out_before_the_next_press_and_draw(string change)
    {
        var c = Build();
        using var ui = c.Ui;
        var point = RectOf(c, "B").ScreenRect.Center;
        var before = UiTestDriver.TopmostAt(point);

        Change(c, change);
        if (change == "destroyed")
        {
            // Gone at the end of the frame that destroyed it; the one after must not see it.
            ui.Host.Step();
        }

        // A finger goes down at once: the press is routed in the very next frame, without a refresh from outside.
        ui.Input.TouchDown(7, point);
        ui.Host.Step();
        ui.Input.TouchUp(7);
        var drawn = Drawn(UiSystem.Current!);
        var pressed = c.Log.LastOrDefault();
        // Nothing changes in this extra frame, so its draw list is the reference that the first
        // frame after the change must already have matched.
        ui.Host.Step();

        var expected = UiTestDriver.TopmostAt(point);
        Assert.False(ReferenceEquals(before, expected), $"The change '{change}' moved nothing under the finger: the case shows nothing.");
        // The topmost graphic may belong to a button or be the bare panel. Without a button there
        // is no handler, and then the log must be empty as well, so both sides are null.
        var expectedHandler = expected is null ? null : UiSystem.FindHandler<Button>(expected);
        Assert.Equal(expectedHandler?.GameObject.Name, pressed);
        Assert.Equal(Drawn(UiSystem.Current!), drawn);
    }

    /// <summary>
    /// LayoutStale is read straight after each change with no step between, so it shows whether the
    /// change itself called for a layout.
    /// </summary>
    [Fact]
    public void A_still_menu_is_not_laid_out_again_and_its_own_layout_settles()
    {
        var c = Build();
        using var ui = c.Ui;
        var system = UiSystem.Current!;
        Assert.False(system.LayoutStale);

        // A moved row re-lays its group, and the frame after that finds nothing more to do.
        RectOf(c, "A").SetHeight(90f);
        Assert.True(system.LayoutStale);
        ui.Host.Step(2);
        Assert.False(system.LayoutStale);

        // A button changing its colour, a rectangle no layout reads moving, or something outside every canvas
        // moving, changes no layout.
        c.Buttons["C"].GetComponent<Image>()!.Color = Color.Red;
        var label = c.Buttons["C"].GetComponentInChildren<Text>()!.GetComponent<UiRect>()!;
        label.SizeDelta += new Vector2(5f, 5f);
        label.AnchoredPosition += new Vector2(3f, 0f);
        var prop = new GameObject("Crate");
        prop.SetActive(false);
        prop.SetActive(true);
        prop.Transform.SetParent(new GameObject("Shelf").Transform);
        Assert.False(system.LayoutStale);
    }

    [Fact]
    public void Masks_clip_to_where_the_layout_has_just_put_them_nested_in_one_another()
    {
        using var ui = new UiFixture();
        var panel = UiBuilder.CreateImage(ui.Root, "Panel", Color.Black).GetComponent<UiRect>()!;
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 250f));
        panel.GameObject.AddComponent<VerticalLayoutGroup>().Padding = new RectPadding(0f, 0f, 20f, 0f);
        panel.GameObject.AddComponent<RectMask>();
        // 20 of padding and 180 of spacer leave 50 of the panel's 250, so about half of the 100
        // high viewport hangs over the edge.
        UiBuilder.CreateElement(panel.Transform, "Spacer").SizeDelta = new Vector2(300f, 180f);
        var viewport = UiBuilder.CreateElement(panel.Transform, "Viewport");
        viewport.SizeDelta = new Vector2(300f, 100f);
        viewport.GameObject.AddComponent<RectMask>();
        var item = UiBuilder.CreateImage(viewport.Transform, "Item", Color.White);
        item.GetComponent<UiRect>()!.Stretch();

        // One refresh both places the viewport (below the spacer, half outside the panel) and clips to it.
        var system = UiSystem.Current!;
        system.Refresh();
        var node = system.Nodes.Single(n => ReferenceEquals(n.Graphic, item));
        var expected = panel.ScreenRect.Intersect(viewport.ScreenRect);
        Assert.Equal(expected, node.Clip);
        // A clip of 0 or of the full 100 would not show that both masks were applied.
        Assert.True(expected.Height is > 0f and < 100f, $"The viewport should straddle the panel's edge, clip {expected}.");
    }
}

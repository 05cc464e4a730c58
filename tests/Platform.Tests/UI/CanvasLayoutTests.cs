/*
 * Checks where UI elements land on screen and in which order canvases draw. UiFixture supplies a
 * host, a canvas and its root; the tests build elements with UiBuilder and compare the resulting
 * rectangles. Anchors and pivots are read straight after they are set, while layout groups and
 * draw lists are checked after a host step has run. Screen coordinates grow upwards, and sizes in
 * canvas units are multiplied by the canvas scale to give pixels.
 */
using System.Numerics;
using Skirmish.Platform.Input;
using Skirmish.Platform.UI;
using InputApi = Skirmish.Platform.Input.Input;

namespace Skirmish.Platform.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The reference size is 1280 by 720. A 1920 by 720 screen has ratios 1.5 and 1: match 0 takes
    /// the width, match 1 the height, and 0.5 their geometric mean, sqrt(1.5) or about 1.2247.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, 0f, 1f)]
    [InlineData(2560f, 1440f, 0.5f, 2f)]
    [InlineData(1920f, 720f, 0f, 1.5f)]
    [InlineData(1920f, 720f, 1f, 1f)]
    [InlineData(1920f, 720f, 0.5f, 1.2247449f)]
    [InlineData(640f, 720f, 1f, 1f)]
    public void Canvas_scales_from_its_reference_resolution(float width, float height, float match, float expected)
    {
        using var f = new UiFixture();
        InputApi.ScreenSize = new Vector2(width, height);
        f.Canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, f.Canvas.ScaleFactor, 4);
        // Size is in canvas units, so a screen 1920 pixels wide at scale 1.5 is 1280 units wide.
        Assert.Equal(width / expected, f.Canvas.Size.X, 2);
    }

    [Fact]
    public void Rectangles_follow_anchors_pivot_and_canvas_scale()
    {
        using var f = new UiFixture();
        // Both sides are twice the reference, so the scale is 2 whatever the match setting, and
        // each unit covers two pixels.
        InputApi.ScreenSize = new Vector2(2560, 1440);

        // A 200x50 bar pinned 10 units in from the top-right corner.
        var bar = UiBuilder.CreateElement(f.Root, "Bar").Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(200, 50));
        // The 10-unit inset becomes 20 pixels and the 200 by 50 bar 400 by 100, which puts its
        // lower-left corner at (2140, 1320).
        Assert.Equal(new ScreenRect(2560 - 20 - 400, 1440 - 20 - 100, 400, 100), bar.ScreenRect);

        // A child stretched over its parent less margins, and a point local to its pivot.
        var inner = UiBuilder.CreateElement(bar.Transform, "Inner").Stretch(left: 10, right: 10, top: 5, bottom: 5);
        // Margins double as well: 400 - 20 - 20 = 360 wide and 100 - 10 - 10 = 80 high.
        Assert.Equal(new ScreenRect(2140 + 20, 1320 + 10, 360, 80), inner.ScreenRect);
        Assert.True(inner.ScreenToLocalPoint(inner.ScreenRect.Center + new Vector2(20, -10), out var local));
        // An offset of (20, -10) pixels from the centre is halved by the scale into local units.
        Assert.Equal(new Vector2(10, -5), local);
        Assert.Equal(new Vector2(180, 40), inner.Size);
    }

    [Fact]
    public void Vertical_layout_stacks_rows_and_a_row_inserted_first_comes_first()
    {
        using var f = new UiFixture();
        var list = UiBuilder.CreateScrollList(f.Root, "List");
        var content = list.Content!;
        for (var i = 0; i < 3; i++)
        {
            // The width is left at zero because the list's layout sets it; only the height of 40
            // counts.
            UiBuilder.CreateElement(content.Transform, $"Row{i}").SizeDelta = new Vector2(0, 40);
        }

        var first = UiBuilder.CreateElement(content.Transform, "New");
        first.SizeDelta = new Vector2(0, 40);
        // The order among siblings decides the order of rows, and it must be changed before the
        // step that lays them out.
        first.Transform.SetAsFirstSibling();
        f.Host.Step();

        var top = content.ScreenRect.Y + content.ScreenRect.Height;
        // Y grows upwards, so the first row's lower edge lies below the top by the padding of 6
        // and its own height of 40. The next row adds the spacing of 4 and another 40.
        Assert.Equal(top - 6 - 40, UiTestDriver.Find("New")!.GetComponent<UiRect>()!.ScreenRect.Y, 3);
        Assert.Equal(top - 6 - 40 - 4 - 40, UiTestDriver.Find("Row0")!.GetComponent<UiRect>()!.ScreenRect.Y, 3);
        // Four rows, three gaps and padding at both ends give 160 + 12 + 12 = 184; the content
        // grows to fit its rows.
        Assert.Equal((4 * 40) + (3 * 4) + 12, content.Height, 3);
        Assert.Equal(320 - 12, UiTestDriver.Find("Row2")!.GetComponent<UiRect>()!.Width, 3);
    }

    [Fact]
    public void Horizontal_layout_centres_its_row_and_skips_ignored_children()
    {
        using var f = new UiFixture();
        var bar = UiBuilder.CreateElement(f.Root, "Bar");
        bar.SizeDelta = new Vector2(400, 100);
        var layout = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // With this off the children keep their heights of 20 and 40, so the vertical centring can
        // be observed.
        layout.ControlCrossSize = false;
        var a = UiBuilder.CreateElement(bar.Transform, "A");
        a.SizeDelta = new Vector2(50, 20);
        var b = UiBuilder.CreateElement(bar.Transform, "B");
        b.SizeDelta = new Vector2(70, 40);
        var badge = UiBuilder.CreateElement(bar.Transform, "Badge");
        badge.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        badge.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(10, 10));
        f.Host.Step();

        var left = bar.ScreenRect.X;
        // The row is 50 + 10 + 70 = 130 wide, leaving (400 - 130) / 2 = 135 on each side. B
        // follows at 135 + 50 + 10 = 195. Counting the badge would shift both.
        Assert.Equal(left + 135, a.ScreenRect.X, 3);
        Assert.Equal(left + 195, b.ScreenRect.X, 3);
        Assert.Equal(bar.ScreenRect.Center.Y, b.ScreenRect.Center.Y, 3);
        // The ignored badge keeps its own anchoring, so its corner meets the bar's top-right
        // corner.
        Assert.Equal(bar.ScreenRect.Max, badge.ScreenRect.Max);
    }

    [Fact]
    public void A_pop_up_moves_its_pivot_to_the_pointer()
    {
        using var f = new UiFixture();
        InputApi.ScreenSize = new Vector2(2560, 1440);
        var panel = UiBuilder.CreateElement(f.Root, "Panel");
        panel.Pivot = new Vector2(0, 1);
        panel.MovePivotTo(new Vector2(300, 900));
        // The pointer position is in pixels while the canvas scale is 2, so the move has to
        // convert units for the pivot to land exactly there.
        Assert.Equal(new Vector2(300, 900), panel.ScreenPivot);
    }

    [Fact]
    public void Canvases_draw_while_switched_on_in_sort_order_and_not_once_off_or_destroyed()
    {
        using var f = new UiFixture();
        var top = UiBuilder.CreateCanvas("Top", sortOrder: 5);
        UiBuilder.CreateImage(top.Transform, "Top Image", Color.White);
        UiBuilder.CreateImage(f.Root, "Base Image", Color.White);
        var nested = UiBuilder.CreateCanvas("Nested");
        nested.Transform.SetParent(top.Transform, false);
        UiBuilder.CreateImage(nested.Transform, "Nested Image", Color.White);

        // The step comes first because the node list reflects a switch or a new canvas only once a
        // frame has run.
        string Drawn()
        {
            f.Host.Step();
            return string.Join(",", UiSystem.Current!.Nodes.Select(n => n.Graphic.Name));
        }

        // The nested canvas draws as part of its parent, never as a root of its own.
        Assert.Equal("Base Image,Top Image,Nested Image", Drawn());
        top.GameObject.SetActive(false);
        Assert.Equal("Base Image", Drawn());
        top.GameObject.SetActive(true);
        // Disabling just the Canvas component hides its graphics as well, even though the game
        // object stays active.
        f.Canvas.Enabled = false;
        Assert.Equal("Top Image,Nested Image", Drawn());
        f.Canvas.Enabled = true;
        EngineObject.Destroy(top.GameObject);
        f.Host.Step(); // gone at the end of this frame
        Assert.Equal("Base Image", Drawn());
        // Sort order outweighs creation order: the newest canvas is drawn first because -1 is
        // lowest.
        var late = UiBuilder.CreateCanvas("Late", sortOrder: -1);
        UiBuilder.CreateImage(late.Transform, "Late Image", Color.White);
        Assert.Equal("Late Image,Base Image", Drawn());
    }
}

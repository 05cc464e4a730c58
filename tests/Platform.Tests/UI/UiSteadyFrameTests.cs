/*
 * Guards the per-frame cost and the results of the UI refresh and the immediate pass when nothing
 * changes. The two allocation tests build a scene, run it until its buffers have their size, then
 * repeat the call fifty times and compare the thread's allocation counter before and after. The
 * last test checks how line breaks add to a text's preferred height.
 */
using Skirmish.Platform.UI;

namespace Skirmish.Platform.Tests.UI;

/// <summary>A menu that does not change costs the desktop's UI refresh and immediate pass no managed memory per frame.</summary>
public class UiSteadyFrameTests
{
    /// <summary>
    /// Switches between depth 0 and 5 twice, so the draw order shows both the sorting by depth and
    /// that calls of equal depth keep their order.
    /// </summary>
    private sealed class Layers : Behaviour, IImmediateGui
    {
        public void OnImmediateGui()
        {
            ImmediateGui.Depth = 0;
            ImmediateGui.DrawRect(new GuiRect(0, 0, 10, 10), Color.Red);
            ImmediateGui.Depth = 5;
            ImmediateGui.DrawRect(new GuiRect(0, 0, 20, 20), Color.Green);
            ImmediateGui.Depth = 0;
            ImmediateGui.DrawRect(new GuiRect(0, 0, 30, 30), Color.Blue);
            ImmediateGui.Depth = 5;
            ImmediateGui.DrawRect(new GuiRect(0, 0, 40, 40), Color.White);
        }
    }

    [Fact]
    public void A_still_menu_refreshes_without_allocating()
    {
        using var ui = new UiFixture();
        var panel = UiBuilder.CreateImage(ui.Root, "Panel", Color.Black).Transform;
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.8f;
        var column = UiBuilder.CreateElement(panel, "Column").Transform;
        column.GameObject.AddComponent<VerticalLayoutGroup>();
        for (var i = 0; i < 6; i++)
        {
            UiBuilder.CreateText(column, $"Line {i}", $"Line {i}\nsecond row");
            UiBuilder.CreateButton(column, $"Button {i}", "Press");
        }

        // Runs in the layout and lets lists grow to their final size, so those first allocations
        // stay out of the measurement.
        for (var i = 0; i < 5; i++)
        {
            ui.Host.Step();
            UiSystem.Current!.Refresh();
        }

        var system = UiSystem.Current!;
        var nodes = system.Nodes.Count;
        // The counter covers the current thread, so allocations on other threads do not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            system.Refresh();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The panel, six lines and six buttons make at least 13 graphics. Without this check an
        // empty menu would pass with zero bytes.
        Assert.True(nodes > 12, $"Only {nodes} graphics were found.");
        Assert.Equal(nodes, system.Nodes.Count);
        Assert.True(allocated == 0, $"Fifty refreshes of a still menu allocated {allocated} bytes.");
    }

    /// <summary>
    /// Depth 5 comes first with green and white, then depth 0 with red and blue. The first copy
    /// gives the list its capacity; if later copies appended instead of refilling, the list would
    /// grow and the byte count would not stay 0.
    /// </summary>
    [Fact]
    public void The_immediate_pass_is_copied_deepest_first_in_call_order_without_allocating()
    {
        using var ui = new UiFixture();
        new GameObject("Layers").AddComponent<Layers>();
        ui.Host.Step();
        var into = new List<GuiCommand>();
        ImmediateGui.CopyInDrawOrder(into);
        Assert.Equal([Color.Green, Color.White, Color.Red, Color.Blue], into.Select(c => c.Color));
        Assert.Equal(into, ImmediateGui.InDrawOrder());

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            ImmediateGui.CopyInDrawOrder(into);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// An empty line counts too: "Three\n\nlines" has to be 3 × 20 × LineSpacing high. The final 3
    /// in the assertion is the number of decimal places compared.
    /// </summary>
    [Theory]
    [InlineData("One line", 1)]
    [InlineData("Two\nlines", 2)]
    [InlineData("Three\n\nlines", 3)]
    public void Preferred_height_counts_the_lines(string value, int lines)
    {
        using var ui = new UiFixture();
        var text = UiBuilder.CreateText(ui.Root, "Label", value, 20f);
        Assert.Equal(lines * 20f * text.LineSpacing, text.PreferredSize.Y, 3);
    }
}

/*
 * Covers two ways of putting text and shapes on screen: rich text markup and immediate-mode
 * drawing. The markup tests feed strings to RichText and compare the styled runs or the plain text
 * that comes out. The drawing test lets a component issue commands during a host frame and then
 * reads what ImmediateGui recorded.
 */
using Skirmish.Platform.UI;

namespace Skirmish.Platform.Tests.UI;

public class RichTextAndImmediateGuiTests
{
    [Fact]
    public void Rich_text_tags_become_styled_runs()
    {
        // Tags nest, so "42" is bold from the outer tag and coloured by the inner one. The last
        // two hex digits are alpha: 80 is 128. Each closing tag restores the style around it, so
        // the space and the line break are plain runs at the base size of 20.
        var runs = RichText.Parse("Kill <b>Bot<color=#FF000080>42</color></b> <size=30>x</size>\n<i>ok</i>", 20f, Color.White);
        Assert.Equal(
            [
                new TextRun("Kill ", false, false, 20f, Color.White),
                new TextRun("Bot", true, false, 20f, Color.White),
                new TextRun("42", true, false, 20f, Color.FromBytes(255, 0, 0, 128)),
                new TextRun(" ", false, false, 20f, Color.White),
                new TextRun("x", false, false, 30f, Color.White),
                new TextRun("\n", false, false, 20f, Color.White),
                new TextRun("ok", false, true, 20f, Color.White),
            ],
            runs);
    }

    /// <summary>
    /// A recognised tag is removed even when it is never closed. Unknown names, bad values and
    /// closing tags without an opening stay visible as typed. Inside noparse nothing is
    /// interpreted, so the size tag survives as text.
    /// </summary>
    [Theory]
    [InlineData("<color=red>NPC</color> ok", "NPC ok")]
    [InlineData("a < b and <u>c</u>", "a < b and <u>c</u>")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>")]
    [InlineData("<b>open", "open")]
    [InlineData("</b>stray", "</b>stray")]
    [InlineData("<noparse><size=400>Bob</noparse>!", "<size=400>Bob!")]
    public void Unknown_or_broken_tags_stay_as_text(string input, string plain)
        => Assert.Equal(plain, RichText.Strip(input));

    [Fact]
    public void Escaped_player_text_cannot_style_the_label_around_it()
    {
        // The name tries to close a noparse section itself and then set a size. Escape puts a
        // space into that closing tag, giving "</ noparse>", which no longer counts as a tag.
        var name = "<color=red>Admin</color></noparse><size=300>";
        var runs = RichText.Parse("<b>" + RichText.Escape(name) + "</b> joined", 20f, Color.White);
        // Bold is left out of the comparison because the surrounding label applies it to the name
        // on purpose.
        Assert.All(runs, r => Assert.Equal((20f, Color.White), (r.Size, r.Color)));
        Assert.Equal("<color=red>Admin</color></ noparse><size=300> joined", string.Concat(runs.Select(r => r.Text)));
    }

    private sealed class Marker : Behaviour, IImmediateGui
    {
        public void OnImmediateGui()
        {
            ImmediateGui.DrawTexture(new GuiRect(10, 20, 32, 32), Sprite.Circle, Color.Red);
            ImmediateGui.Label(new GuiRect(10, 60, 100, 20), "Enemy");
        }
    }

    [Fact]
    public void Immediate_pass_records_each_frame_what_components_draw()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Hud");
        var marker = go.AddComponent<Marker>();
        host.Step();
        // Assert.Collection also fixes the count and the order: exactly two commands, in the order
        // the component drew them.
        Assert.Collection(
            ImmediateGui.Commands,
            c => Assert.Equal((GuiCommandKind.Texture, new GuiRect(10, 20, 32, 32), Color.Red), (c.Kind, c.Rect, c.Color)),
            c => Assert.Equal((GuiCommandKind.Label, "Enemy"), (c.Kind, c.Text)));

        // A disabled component is not called, and the empty list shows that commands are dropped
        // each frame and do not pile up.
        marker.Enabled = false;
        host.Step();
        Assert.Empty(ImmediateGui.Commands);

        // Drawing outside the pass is ignored with a logged warning; it neither throws nor leaks
        // into the recorded commands.
        ImmediateGui.DrawRect(new GuiRect(0, 0, 1, 1), Color.White);
        Assert.Empty(ImmediateGui.Commands);
        Assert.True(Log.Contains(LogLevel.Warning, "Immediate-mode drawing is only possible inside OnImmediateGui."));
    }
}

/*
 * Drives the dropdown, input field, toggle and button controls headlessly and checks their values,
 * visuals and events. Each test opens its own UiFixture, builds widgets under the fixture's root
 * and attaches listeners that collect what fires. Input then goes through the fixture's driver,
 * which finds widgets by name and is handed Host.Step so it can run frames itself. The assertions
 * compare the control's state with the collected events, so a missing or a repeated notification
 * fails as well as a wrong value.
 */
using Skirmish.Platform.Input;
using Skirmish.Platform.UI;

namespace Skirmish.Platform.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Dropdown_changes_its_value_and_caption_and_closes_on_a_press_elsewhere()
    {
        using var f = new UiFixture();
        var dd = UiBuilder.CreateDropdown(f.Root, "Quality", ["Low", "Medium", "High", "Ultra"]);
        var changes = new List<int>();
        dd.OnValueChanged.AddListener(changes.Add);
        f.Host.Step();

        // Option indices count from zero, so 2 picks "High" out of Low, Medium, High, Ultra.
        f.Driver.ChooseOption("Quality", 2);
        Assert.Equal(2, dd.Value);
        Assert.Equal("High", dd.CaptionText!.Value);
        Assert.False(dd.IsExpanded);

        // Open, then press away from the list: it closes, nothing changes, and nothing beneath gets the press.
        var clicks = 0;
        var behind = UiBuilder.CreateButton(f.Root, "Behind", "Behind", () => clicks++);
        // Moved 400 units aside so that the press meant for this button falls outside the
        // dropdown.
        behind.GetComponent<UiRect>()!.AnchoredPosition = new System.Numerics.Vector2(400, 0);
        f.Driver.Click("Quality");
        Assert.True(dd.IsExpanded);
        f.Driver.Click("Behind");
        Assert.False(dd.IsExpanded);
        Assert.Equal(0, clicks);
        // Only the earlier choice is recorded: closing the list without choosing raises no change
        // event.
        Assert.Equal([2], changes);
    }

    [Fact]
    public void Input_field_takes_typing_and_submits_on_enter()
    {
        using var f = new UiFixture();
        var field = UiBuilder.CreateInputField(f.Root, "Nick", "Your name");
        field.CharacterLimit = 8;
        var ended = new List<string>();
        var submitted = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        field.OnSubmit.AddListener(submitted.Add);
        f.Host.Step();

        // No field has focus yet, so these characters must be dropped and not queued for the field
        // that is focused next.
        f.Driver.Type("ignored");
        Assert.Equal(string.Empty, field.Value);

        f.Driver.Click("Nick");
        Assert.True(field.IsFocused);
        // The control character in the middle is filtered out, leaving "Soldier". Backspace makes
        // it "Soldie", Left puts the caret before the final e, and x is inserted there, giving
        // "Soldixe".
        f.Driver.Type("Sold\u0007ier");
        f.Driver.Key(Key.Backspace);
        f.Driver.Key(Key.Left);
        f.Driver.Type("x");
        Assert.Equal("Soldixe", field.Value);
        // Seven characters are in the field and the limit is 8, so only the 1 fits. It lands at
        // the caret, between x and e, and 2345 are discarded.
        f.Driver.Type("12345");
        Assert.Equal("Soldix1e", field.Value);
        Assert.Equal("Soldix1e", field.TextComponent!.Value);
        Assert.False(field.Placeholder!.Enabled);

        // Enter both ends the edit and submits, so each listener hears the final text exactly once
        // and focus is given up.
        f.Driver.Key(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["Soldix1e"], ended);
        Assert.Equal(["Soldix1e"], submitted);
    }

    [Fact]
    public void Input_field_edit_ends_without_submit_on_a_press_elsewhere()
    {
        using var f = new UiFixture();
        var field = UiBuilder.CreateInputField(f.Root, "Password");
        field.ContentType = InputContentType.Password;
        var submitted = 0;
        var ended = new List<string>();
        field.OnSubmit.AddListener(_ => submitted++);
        field.OnEndEdit.AddListener(ended.Add);
        f.Host.Step();

        f.Driver.Click("Password");
        f.Driver.Type("abc");
        // The mask exists only in the displayed text, one star per character; OnEndEdit below
        // still delivers the real "abc".
        Assert.Equal("***", field.TextComponent!.Value);
        // A press away from the field takes the focus and ends the edit. That raises OnEndEdit but
        // not OnSubmit, so code that acts on submit does not run when the user merely leaves the
        // field.
        f.Driver.ClickAt(new System.Numerics.Vector2(5, 5));
        Assert.False(field.IsFocused);
        Assert.Equal(["abc"], ended);
        Assert.Equal(0, submitted);
    }

    /// <summary>
    /// Filtering depends on position as well as character. For IntegerNumber, "-12a3-" keeps the
    /// leading minus, drops the letter and drops the second minus, giving "-123". Alphanumeric
    /// drops both the underscore and the space.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, "a b-1", "a b-1")]
    [InlineData(InputContentType.IntegerNumber, "-12a3-", "-123")]
    [InlineData(InputContentType.Alphanumeric, "Bot_7 x", "Bot7x")]
    public void Input_field_keeps_only_what_its_content_type_allows(InputContentType type, string typed, string expected)
    {
        using var f = new UiFixture();
        var field = UiBuilder.CreateInputField(f.Root, "Field");
        field.ContentType = type;
        f.Host.Step();
        f.Driver.Click("Field");
        f.Driver.Type(typed);
        Assert.Equal(expected, field.Value);
    }

    [Fact]
    public void Toggle_flips_and_a_group_keeps_one_on()
    {
        using var f = new UiFixture();
        var group = f.Canvas.GameObject.AddComponent<ToggleGroup>();
        var a = UiBuilder.CreateToggle(f.Root, "Tdm", "TDM", isOn: true);
        var b = UiBuilder.CreateToggle(f.Root, "Ffa", "FFA");
        a.Group = group;
        b.Group = group;
        // Placed below the first toggle so the two do not overlap and a click by name reaches the
        // intended one.
        b.GetComponent<UiRect>()!.AnchoredPosition = new System.Numerics.Vector2(0, -60);
        f.Host.Step();

        f.Driver.Click("Ffa");
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        // The checkmark has to follow a change made by the group too, not just one made by a click
        // on the toggle itself.
        Assert.False(a.Checkmark!.Enabled);
        // Clicking the toggle that is already on would normally turn it off. The group refuses,
        // because that would leave none of its members on.
        f.Driver.Click("Ffa");
        Assert.True(b.IsOn);
    }

    [Fact]
    public void Copied_buttons_keep_their_own_listener_lists()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var template = UiBuilder.CreateButton(f.Root, "Entry", "Entry", () => clicks.Add("template"));
        // The copy starts with the listeners the template has at this moment. The lists are
        // separate from then on, so the listener added below reaches only the copy.
        var copy = EngineObject.Instantiate(template, f.Root);
        copy.OnClick.AddListener(() => clicks.Add("copy"));

        template.Press();
        copy.Press();
        // The first entry comes from the template's press; the copy's press adds the other two,
        // with the inherited listener running before the added one.
        Assert.Equal(["template", "template", "copy"], clicks);
    }
}

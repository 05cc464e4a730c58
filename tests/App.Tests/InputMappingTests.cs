/*
 * Guards the desktop input mapping against gaps: adding a Key or GamepadButton without mapping it
 * fails here.
 */
using Skirmish.Platform.Desktop.Input;
using Skirmish.Platform.Input;

namespace Skirmish.App.Tests;

public sealed class InputMappingTests
{
    [Fact]
    public void EveryKeyAndButtonOfTheInputModelComesFromADevice()
    {
        // None and Count are excluded because they are not real inputs.
        var keys = Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.Count);
        Assert.Empty(keys.Except(RaylibInputSource.MappedKeys));
        // Equal counts mean no key is listed twice.
        Assert.Equal(RaylibInputSource.MappedKeys.Count(), RaylibInputSource.MappedKeys.Distinct().Count());
        var buttons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Count);
        Assert.Empty(buttons.Except(RaylibInputSource.MappedButtons));
    }
}

/*
 * Holds one dropdown row; init-only, so cloned lists can share instances.
 */
namespace Skirmish.Platform.UI;

public sealed record DropdownOption(string Text, Sprite? Image = null);

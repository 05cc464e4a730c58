using System.Globalization;
using Skirmish.Platform;
using Skirmish.Platform.Storage;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Frontend;

/// <summary>Shows the career level being armed for, so the gun screen says what it leads into.</summary>
public sealed class SelectedLevelLabel : Behaviour
{
    public Text? Label;

    private int _shown = -1;

    protected override void OnFrame()
    {
        var level = PrefsStore.GetInt(ProgressKeys.LevelSelected);
        if (Label == null || level == _shown)
        {
            return;
        }

        _shown = level;
        Label.Value = level > 0 ? "LEVEL " + level.ToString(CultureInfo.InvariantCulture) : string.Empty;
    }
}

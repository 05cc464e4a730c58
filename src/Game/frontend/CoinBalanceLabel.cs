using System.Globalization;
using Skirmish.Platform;
using Skirmish.Platform.Storage;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Frontend;

/// <summary>Shows the career coin balance; the store's read cache makes reading it each frame cheap.</summary>
public sealed class CoinBalanceLabel : Behaviour
{
    public Text? Label;

    private int _shown = int.MinValue;

    protected override void OnFrame()
    {
        var coins = PrefsStore.GetInt(ProgressKeys.CoinsEarned);
        if (Label == null || coins == _shown)
        {
            return;
        }

        _shown = coins;
        Label.Value = coins.ToString("N0", CultureInfo.InvariantCulture);
    }
}

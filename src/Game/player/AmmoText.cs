using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Player;

/// <summary>The ammunition display: rounds in the magazine, " / ", and the reserve (or the reserve alone).</summary>
public sealed class AmmoText : Behaviour
{
    public bool showMags = true;
    public Text? text;

    private int _mags = int.MinValue;
    private int _reserve = int.MinValue;
    private bool _shownMags = true;

    // The counter is switched off for empty hands and melee weapons; its label goes with it.
    protected override void OnEnabled()
    {
        if (text != null)
        {
            text.Enabled = true;
        }
    }

    protected override void OnDisabled()
    {
        if (text != null)
        {
            text.Enabled = false;
        }
    }

    /// <summary>Rewrites the text only when a value changed.</summary>
    public void UpdateAmmo(int magazine, int reserve, bool magazineWeapon)
    {
        showMags = magazineWeapon;
        if (magazine == _mags && reserve == _reserve && showMags == _shownMags)
        {
            return;
        }

        _mags = magazine;
        _reserve = reserve;
        _shownMags = showMags;
        if (text != null)
        {
            text.Value = showMags ? $"{magazine} / {reserve}" : reserve.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}

using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Network;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Lobby;

/// <summary>
/// The match's network readout, shown and hidden with F4: ping, loss, bytes in and out per second, the send rate
/// and how far behind other soldiers are drawn. It counts while hidden so it has figures the moment it opens.
/// </summary>
public sealed class tk_TrafficPanel : tk_NetHelper
{
    public Key ToggleKey = Key.F4;
    public float UpdateEach = 1f;
    public GameObject? RootUI;
    public Text? FiguresText;

    private NetTraffic _last;
    private float _elapsed;
    private bool _counting;

    public bool Shown => RootUI != null && RootUI.ActiveSelf;

    /// <summary>The last reading; all zero before the first window has passed.</summary>
    public TrafficFigures Figures { get; private set; }

    /// <summary>How many readings have been taken.</summary>
    public int Readings { get; private set; }

    protected override void OnCreated()
    {
        if (RootUI != null)
        {
            RootUI.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(ToggleKey))
        {
            Toggle();
        }

        if (!_counting)
        {
            _last = Network.Traffic;
            _elapsed = 0f;
            _counting = true;
            return;
        }

        // Real time: the readout goes on while a result screen freezes the match.
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed < UpdateEach)
        {
            return;
        }

        var now = Network.Traffic;
        Figures = TrafficFigures.Between(_last, now, _elapsed, Network.RoundTripTime, Network.Settings.SendRate, InterpolationMs());
        Readings++;
        _last = now;
        _elapsed = 0f;
        if (FiguresText != null)
        {
            FiguresText.Value = Figures.Format();
        }
    }

    public void Toggle()
    {
        if (RootUI != null)
        {
            RootUI.SetActive(!RootUI.ActiveSelf);
        }
    }

    /// <summary>The mean delay of the other soldiers' copies that have ticks to draw from.</summary>
    private static double? InterpolationMs()
    {
        var sum = 0.0;
        var count = 0;
        foreach (var sync in GameObject.FindObjectsOfType<tk_PlayerSync>())
        {
            if (sync.NetView != null && !sync.NetView.IsMine && sync.Buffer.HasTicks)
            {
                sum += sync.Buffer.Delay;
                count++;
            }
        }

        return count > 0 ? sum / count * 1000 : null;
    }
}

using Skirmish.Platform;
using Skirmish.Platform.Storage;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Frontend;

/// <summary>
/// Tells the player, on screen, when progress cannot be saved or a damaged save was set aside: the store hands each
/// notice out once, and this shows it for a few seconds of real time over whatever screen is up.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const float ShowSeconds = 9f;

    public GameObject? panel;
    public Text? message;

    private float _left;

    /// <summary>The text on show, or null.</summary>
    public string? Showing => panel != null && panel.ActiveSelf && message != null ? message.Value : null;

    protected override void OnFrame()
    {
        var notice = PrefsStore.TakeNotice();
        if (notice is not null && panel != null && message != null)
        {
            message.Value = notice;
            panel.SetActive(true);
            _left = ShowSeconds;
            Log.Info($"Shown to the player: {notice}");
            return;
        }

        if (_left > 0f)
        {
            _left -= Time.UnscaledDeltaTime;
            if (_left <= 0f && panel != null)
            {
                panel.SetActive(false);
            }
        }
    }
}

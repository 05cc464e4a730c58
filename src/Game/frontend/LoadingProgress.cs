using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Frontend;

/// <summary>Fills a bar over the wait before a scene loads, on scaled time like the wait itself.</summary>
public sealed class LoadingProgress : Behaviour
{
    public Image? Bar;

    /// <summary>Seconds from shown to full.</summary>
    public float Duration = 2f;

    private float _elapsed;

    public float Progress => Duration <= 0f ? 1f : Math.Clamp(_elapsed / Duration, 0f, 1f);

    protected override void OnEnabled()
    {
        _elapsed = 0f;
        Show();
    }

    protected override void OnFrame()
    {
        _elapsed += Time.DeltaTime;
        Show();
    }

    private void Show()
    {
        if (Bar != null)
        {
            Bar.FillAmount = Progress;
        }
    }
}

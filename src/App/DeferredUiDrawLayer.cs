using Skirmish.Platform.Desktop;

namespace Skirmish.App;

/// <summary>Makes the UI drawing layer on its first draw, once the window (and its GL context) exists.</summary>
internal sealed class DeferredUiDrawLayer : IDrawLayer, IDisposable
{
    private UiDrawLayer? _layer;

    public int Order => 100;

    public void Draw(int screenWidth, int screenHeight)
    {
        _layer ??= new UiDrawLayer();
        _layer.Draw(screenWidth, screenHeight);
    }

    public void Dispose()
    {
        _layer?.Dispose();
        _layer = null;
    }
}

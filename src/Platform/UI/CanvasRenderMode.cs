namespace Skirmish.Platform.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the scene in screen space.</summary>
    ScreenSpaceOverlay,

    /// <summary>Screen space through a camera: drawn like an overlay here, since every camera renders the full screen.</summary>
    ScreenSpaceCamera,
}

namespace Skirmish.Platform.Desktop;

/// <summary>Something the window host draws after the 3D scene, in screen space (the UI, debug overlays).</summary>
public interface IDrawLayer
{
    /// <summary>Lower draws first.</summary>
    int Order { get; }

    void Draw(int screenWidth, int screenHeight);
}

namespace Skirmish.Platform.Rendering;

/// <summary>
/// The window's drawable size in pixels (1280x720 headless). The host keeps it current; it is the same value as
/// <see cref="Input.Input.ScreenSize"/>.
/// </summary>
public static class Screen
{
    static Screen() => ProcessState.Register(() => FullScreen = false);

    public static int Width
    {
        get => (int)Input.Input.ScreenSize.X;
        set => Input.Input.ScreenSize = new System.Numerics.Vector2(Math.Max(value, 1), Input.Input.ScreenSize.Y);
    }

    public static int Height
    {
        get => (int)Input.Input.ScreenSize.Y;
        set => Input.Input.ScreenSize = new System.Numerics.Vector2(Input.Input.ScreenSize.X, Math.Max(value, 1));
    }

    /// <summary>The host applies changes to the window (F11 toggles it).</summary>
    public static bool FullScreen { get; set; }

    public static void SetResolution(int width, int height)
    {
        Width = width;
        Height = height;
    }
}

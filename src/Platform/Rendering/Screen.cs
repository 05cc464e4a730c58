namespace Skirmish.Platform.Rendering;

/// <summary>
/// The window's drawable size in pixels (1280x720 headless). The host keeps it current; it is the same value as
/// <see cref="Input.Input.ScreenSize"/>.
/// </summary>
public static class Screen
{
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
    public static bool FullScreen
    {
        get => S.FullScreen;
        set => S.FullScreen = value;
    }

    public static void SetResolution(int width, int height)
    {
        Width = width;
        Height = height;
    }

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public bool FullScreen;
    }
}

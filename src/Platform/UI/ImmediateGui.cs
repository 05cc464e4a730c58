using System.Numerics;

namespace Skirmish.Platform.UI;

/// <summary>
/// The immediate-mode pass: each frame the UI system clears the list and asks every <see cref="IImmediateGui"/>
/// component to draw; what they draw is recorded here and the desktop draws it over the canvases. Rectangles
/// are top-left-origin pixels. Draws outside the pass are dropped with a warning.
/// </summary>
public static class ImmediateGui
{
    private static List<GuiCommand> s_commands => S.commands;

    private static bool s_inPass
    {
        get => S.inPass;
        set => S.inPass = value;
    }

    private static bool s_warnedOutside
    {
        get => S.warnedOutside;
        set => S.warnedOutside = value;
    }

    public static IReadOnlyList<GuiCommand> Commands => s_commands;

    /// <summary>Multiplies every colour drawn, like a global tint; reset to white each pass.</summary>
    public static Color Color
    {
        get => S.Color;
        set => S.Color = value;
    }

    /// <summary>Higher draws first (further back); reset to 0 each pass.</summary>
    public static int Depth
    {
        get => S.Depth;
        set => S.Depth = value;
    }

    public static float ScreenWidth => Skirmish.Platform.Input.Input.ScreenSize.X;

    public static float ScreenHeight => Skirmish.Platform.Input.Input.ScreenSize.Y;

    public static GuiRect FullScreen => new(0f, 0f, ScreenWidth, ScreenHeight);

    public static void DrawTexture(GuiRect rect, Sprite? sprite) => DrawTexture(rect, sprite, Color.White);

    public static void DrawTexture(GuiRect rect, Sprite? sprite, Color tint) => Add(new GuiCommand(GuiCommandKind.Texture, rect, tint * Color, sprite, Depth: Depth));

    public static void DrawRect(GuiRect rect, Color color) => Add(new GuiCommand(GuiCommandKind.Rectangle, rect, color * Color, Depth: Depth));

    public static void Label(GuiRect rect, string text, GuiStyle? style = null)
    {
        var s = style ?? GuiStyle.Label;
        Add(new GuiCommand(GuiCommandKind.Label, rect, s.TextColor * Color, Text: text ?? string.Empty, Style: s, Depth: Depth));
    }

    public static void Box(GuiRect rect, string text, GuiStyle? style = null)
    {
        var s = style ?? GuiStyle.Box;
        Add(new GuiCommand(GuiCommandKind.Box, rect, s.Background * Color, Text: text ?? string.Empty, Style: s, Depth: Depth));
    }

    /// <summary>Bottom-left-origin screen point (as the UI and touches use) to this pass's top-left space.</summary>
    public static Vector2 FromScreen(Vector2 screenPoint) => new(screenPoint.X, ScreenHeight - screenPoint.Y);

    /// <summary>Draws in order of depth (higher first), then in call order.</summary>
    public static IEnumerable<GuiCommand> InDrawOrder()
    {
        var list = new List<GuiCommand>();
        CopyInDrawOrder(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> in draw order (as <see cref="InDrawOrder"/>), without allocating once its lists have grown.</summary>
    public static void CopyInDrawOrder(List<GuiCommand> into)
    {
        s_ordered.Clear();
        for (var i = 0; i < s_commands.Count; i++)
        {
            s_ordered.Add((s_commands[i], i));
        }

        s_ordered.Sort(s_byDepthThenCall);
        into.Clear();
        foreach (var (command, _) in s_ordered)
        {
            into.Add(command);
        }
    }

    private static List<(GuiCommand Command, int Call)> s_ordered => S.ordered;

    private static readonly Comparison<(GuiCommand Command, int Call)> s_byDepthThenCall =
        static (a, b) => a.Command.Depth != b.Command.Depth ? b.Command.Depth.CompareTo(a.Command.Depth) : a.Call.CompareTo(b.Call);

    internal static void RunPass(IReadOnlyList<IImmediateGui> drawers, Action<Exception> onError)
    {
        s_commands.Clear();
        Color = Color.White;
        Depth = 0;
        s_inPass = true;
        try
        {
            foreach (var d in drawers)
            {
                try
                {
                    d.OnImmediateGui();
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    onError(e);
                }
            }
        }
        finally
        {
            s_inPass = false;
            Color = Color.White;
            Depth = 0;
        }
    }

    private static void Add(GuiCommand command)
    {
        if (!s_inPass)
        {
            if (!s_warnedOutside)
            {
                s_warnedOutside = true;
                Log.Warning("Immediate-mode drawing is only possible inside OnImmediateGui.");
            }

            return;
        }

        s_commands.Add(command);
    }

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public List<GuiCommand> commands = new();

        // The draw-order copy's working list, kept between frames.
        public List<(GuiCommand Command, int Call)> ordered = new();

        public bool inPass;

        public bool warnedOutside;

        public Color Color = Color.White;

        public int Depth;
    }
}

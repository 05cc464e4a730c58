namespace Skirmish.Platform.UI;

/// <summary>The flat look the builders give new widgets; screens recolour what they need.</summary>
public static class UiTheme
{
    public static Color Panel => Color.FromBytes(24, 27, 33, 230);

    public static Color Control => Color.FromBytes(48, 54, 64);

    public static Color ControlLight => Color.FromBytes(72, 80, 94);

    public static Color Accent => Color.FromBytes(58, 134, 255);

    public static Color Text => Color.FromBytes(236, 239, 244);

    public static Color TextDim => Color.FromBytes(150, 158, 172);

    public static float Corner => 6f;
}

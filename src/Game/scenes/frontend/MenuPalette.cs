/*
 * Supplies the colours that MenuKit and the front-end scenes draw with, so a shade changed here
 * changes on every widget that uses it. Each property builds its value on access and holds no
 * state. A fourth argument is the alpha, from 0 to 255.
 */
using Skirmish.Platform;

namespace Skirmish.Game.Scenes.Frontend;

/// <summary>The front end's colours: dark field greens and greys, khaki for what matters, red for locks.</summary>
public static class MenuPalette
{
    public static Color Background => Color.FromBytes(17, 20, 19);
    public static Color BackgroundBand => Color.FromBytes(25, 30, 27);
    /// <summary>
    /// An alpha of 6 out of 255 is about 2%, so white stripes barely lift the backdrop.
    /// </summary>
    public static Color Stripe => Color.FromBytes(255, 255, 255, 6);
    public static Color Panel => Color.FromBytes(30, 36, 33, 240);
    public static Color PanelLight => Color.FromBytes(42, 50, 45);
    public static Color Edge => Color.FromBytes(70, 82, 66);
    public static Color Olive => Color.FromBytes(78, 98, 60);
    /// <summary>
    /// Hover is about 1.3 times the resting olive and pressed about 0.6 times; keep those steps if
    /// the base colour changes.
    /// </summary>
    public static Color OliveHover => Color.FromBytes(101, 126, 78);
    public static Color OlivePressed => Color.FromBytes(46, 58, 35);
    public static Color Slate => Color.FromBytes(52, 60, 58);
    public static Color SlateHover => Color.FromBytes(72, 83, 80);
    public static Color SlatePressed => Color.FromBytes(30, 35, 33);
    public static Color Disabled => Color.FromBytes(48, 50, 49, 200);
    public static Color Khaki => Color.FromBytes(200, 178, 115);
    public static Color Text => Color.FromBytes(232, 228, 212);
    public static Color TextDim => Color.FromBytes(150, 154, 140);
    public static Color Lock => Color.FromBytes(176, 70, 58);
    public static Color Shade => Color.FromBytes(8, 10, 9, 200);
    public static Color Steel => Color.FromBytes(178, 184, 176);
    public static Color Gold => Color.FromBytes(226, 186, 74);
}

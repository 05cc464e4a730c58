/*
 * Paints the overlay pixel by pixel into an RGBA buffer when the class is initialised, and shares
 * that one sprite with every reader.
 */
using Skirmish.Platform.UI;

namespace Skirmish.Game.Content;

/// <summary>The sniper scope's overlay: black round a clear lens, with a fine cross and a thick outer post.</summary>
public static class ScopeSprites
{
    private const int Size = 256;

    public static Sprite Scope { get; } = Draw();

    private static Sprite Draw()
    {
        var rgba = new byte[Size * Size * 4];
        // 127.5 falls between the two middle pixels, so offsets are always halves and the picture
        // is symmetric.
        const float c = (Size - 1) * 0.5f;
        const float lens = Size * 0.47f;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var dx = x - c;
                var dy = y - c;
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                var alpha = 0f;
                if (r > lens)
                {
                    alpha = 1f;
                }
                else if (r > lens - 3f)
                {
                    alpha = 0.8f;
                }
                else
                {
                    var ax = MathF.Abs(dx);
                    var ay = MathF.Abs(dy);
                    // Under 0.6 only offsets of ±0.5 pass, giving a line two pixels wide; the
                    // post's 2.5 also admits ±1.5, giving four, from about 72 pixels out.
                    var thin = (ax < 0.6f || ay < 0.6f) && r < lens * 0.6f;
                    var post = (ax < 2.5f && ay > lens * 0.6f) || (ay < 2.5f && ax > lens * 0.6f);
                    alpha = thin || post ? 1f : 0f;
                }

                var i = ((y * Size) + x) * 4;
                // Colour bytes stay zero, so whatever is opaque is black.
                rgba[i + 3] = (byte)(alpha * 255f);
            }
        }

        return Sprite.FromPixels("Sniper Scope", Size, Size, rgba);
    }
}

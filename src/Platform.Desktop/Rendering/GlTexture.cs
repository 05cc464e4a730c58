using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skirmish.Platform.Desktop.Rendering;

/// <summary>Texture settings raylib does not reach: the depth comparison a shadow map's sampler does for the shader.</summary>
internal static partial class GlTexture
{
    private const int Texture2D = 0x0DE1;
    private const int CompareMode = 0x884C;
    private const int CompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;
    private const int MagFilter = 0x2800;
    private const int MinFilter = 0x2801;
    private const int Linear = 0x2601;

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void TexParameteri(int target, int name, int value);

    /// <summary>
    /// Makes <paramref name="id"/> a comparing depth texture with linear filtering: one lookup in the shader returns
    /// the lit fraction of the four nearest texels, which software GL does far faster than four separate lookups.
    /// </summary>
    public static void MakeShadowCompare(uint id)
    {
        Rlgl.EnableTexture(id);
        TexParameteri(Texture2D, CompareMode, CompareRefToTexture);
        TexParameteri(Texture2D, CompareFunc, LessOrEqual);
        TexParameteri(Texture2D, MinFilter, Linear);
        TexParameteri(Texture2D, MagFilter, Linear);
        Rlgl.DisableTexture();
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skirmish.Platform.Desktop.Rendering;

/// <summary>What raylib does not reach: the depth comparison a shadow map's sampler does for the shader, and depth copies.</summary>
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

    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int DepthBufferBit = 0x0100;
    private const int Nearest = 0x2600;

    [LibraryImport("libGL.so.1", EntryPoint = "glBindFramebuffer")]
    private static partial void BindFramebuffer(int target, uint framebuffer);

    [LibraryImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask, int filter);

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

    /// <summary>Copies the depth of one square framebuffer into another of the same size and format.</summary>
    public static void CopyDepth(uint from, uint to, int size)
    {
        BindFramebuffer(ReadFramebuffer, from);
        BindFramebuffer(DrawFramebuffer, to);
        BlitFramebuffer(0, 0, size, size, 0, 0, size, size, DepthBufferBit, Nearest);
        BindFramebuffer(ReadFramebuffer, 0);
        BindFramebuffer(DrawFramebuffer, 0);
    }
}

/*
 * Turns sprite pixels into GPU textures and hands back the same texture while a sprite's version
 * holds. Get tries three routes in order: return the stored texture, overwrite its pixels in
 * place, or upload a new one. _entries finds a texture by sprite without keeping the sprite alive,
 * while _all holds each uploaded texture so that Dispose can unload it.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;
using Skirmish.Platform.UI;

namespace Skirmish.Platform.Desktop;

/// <summary>GPU copies of UI sprites, uploaded on first use and again when a sprite's version changes.</summary>
internal sealed class UiTextures : IDisposable
{
    private readonly ConditionalWeakTable<Sprite, Entry> _entries = new();
    private readonly List<Texture2D> _all = new();

    public unsafe Texture2D? Get(Sprite sprite)
    {
        if (sprite.Shape != SpriteShape.Texture || sprite.Pixels is not { } pixels)
        {
            return null;
        }

        if (_entries.TryGetValue(sprite, out var e) && e.Version == sprite.Version)
        {
            return e.Texture;
        }

        // A non-null entry here has an outdated version. With the size unchanged the same GPU
        // texture is overwritten, so Texture2D values returned earlier stay valid.
        if (e is not null && e.Texture.Width == sprite.Width && e.Texture.Height == sprite.Height)
        {
            fixed (byte* p = pixels)
            {
                Raylib.UpdateTexture(e.Texture, p);
            }

            e.Version = sprite.Version;
            return e.Texture;
        }

        Texture2D tex;
        fixed (byte* p = pixels)
        {
            // The image only points at the pinned array.
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _all.Add(tex);
        _entries.AddOrUpdate(sprite, new Entry { Texture = tex, Version = sprite.Version });
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _all)
        {
            Raylib.UnloadTexture(t);
        }

        _all.Clear();
        _entries.Clear();
    }

    private sealed class Entry
    {
        public Texture2D Texture { get; init; }

        public int Version { get; set; }
    }
}

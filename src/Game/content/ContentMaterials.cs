using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Content;

/// <summary>
/// Shared lit materials by name and colour, so every copy of a model draws with the same material and the renderer
/// can batch them. Treat the returned materials as read-only; a renderer's <c>Material</c> gives its own copy.
/// </summary>
public static class ContentMaterials
{
    private static readonly Dictionary<(string Name, Color Color, Color Emission), Material> s_cache = new();
    private static readonly object s_gate = new();

    /// <summary>A lit material of this colour (and glow), shared by every caller that asks for the same one.</summary>
    public static Material Lit(string name, Color color, Color emission = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        var key = (name, color, emission);
        lock (s_gate)
        {
            if (!s_cache.TryGetValue(key, out var material))
            {
                material = Material.Lit(color, name);
                if (emission != default)
                {
                    material.EmissionColor = emission;
                }

                s_cache[key] = material;
            }

            return material;
        }
    }

    /// <summary>An unlit material (glass glints, lamp faces), shared like <see cref="Lit"/>.</summary>
    public static Material Unlit(string name, Color color) => Shared(name, "#unlit", color, () => Material.UnlitColor(color, name));

    /// <summary>An unlit see-through material (lenses), its colour's alpha the opacity; shared like <see cref="Lit"/>.</summary>
    public static Material Glass(string name, Color color) => Shared(name, "#glass", color, () =>
    {
        var material = Material.UnlitColor(color, name);
        material.Blend = BlendMode.Transparent;
        return material;
    });

    private static Material Shared(string name, string kind, Color color, Func<Material> make)
    {
        ArgumentNullException.ThrowIfNull(name);
        var key = (name + kind, color, default(Color));
        lock (s_gate)
        {
            if (!s_cache.TryGetValue(key, out var material))
            {
                material = make();
                s_cache[key] = material;
            }

            return material;
        }
    }

}

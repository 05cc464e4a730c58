using System.Numerics;

namespace Skirmish.Platform.Rendering;

/// <summary>
/// How a surface looks: colour with alpha ("_Color"), texture ("_MainTex"), emission ("_EmissionColor"), and any
/// other named values the game keeps on it. Lit materials take the scene's lights and fog; unlit ones show their
/// colour as is (fog still applies).
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string EmissionProperty = "_EmissionColor";
    public const string TintColorProperty = "_TintColor";

    private static readonly HashSet<string> s_builtIn = new(StringComparer.Ordinal)
    {
        ColorProperty, MainTextureProperty, EmissionProperty, TintColorProperty, "_Glossiness", "_Metallic", "_Cutoff",
    };

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(string name = "Material")
    {
        Name = name;
        _colors[ColorProperty] = Color.White;
        _colors[EmissionProperty] = Color.Black;
    }

    /// <summary>A copy with its own values (textures are shared).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Blend = source.Blend;
        Unlit = source.Unlit;
        DoubleSided = source.DoubleSided;
        TextureScale = source.TextureScale;
        TextureOffset = source.TextureOffset;
        RenderQueue = source.RenderQueue;
        foreach (var (k, v) in source._floats)
        {
            _floats[k] = v;
        }

        foreach (var (k, v) in source._colors)
        {
            _colors[k] = v;
        }

        foreach (var (k, v) in source._vectors)
        {
            _vectors[k] = v;
        }

        foreach (var (k, v) in source._textures)
        {
            _textures[k] = v;
        }

        _keywords.UnionWith(source._keywords);
    }

    public string Name { get; set; }

    public BlendMode Blend { get; set; } = BlendMode.Opaque;

    /// <summary>Ignores lights (HUD-like props, muzzle flashes, the sky dome).</summary>
    public bool Unlit { get; set; }

    /// <summary>Draws both sides (leaves, flags, quads seen from behind).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Orders transparent draws among themselves after distance (higher later).</summary>
    public int RenderQueue { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    public Vector2 TextureOffset { get; set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>Light the surface gives off itself, added after lighting.</summary>
    public Color EmissionColor
    {
        get => GetColor(EmissionProperty);
        set => SetColor(EmissionProperty, value);
    }

    /// <summary>Solid and lit, of one colour.</summary>
    public static Material Lit(Color color, string name = "Lit") => new(name) { Color = color };

    public static Material UnlitColor(Color color, string name = "Unlit") => new(name) { Color = color, Unlit = true };

    /// <summary>True for the standard names every material has, and for any name set on this one.</summary>
    public bool HasProperty(string name)
        => name is not null && (s_builtIn.Contains(name) || _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name));

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetInt(string name, int value) => _floats[name] = value;

    public int GetInt(string name) => (int)GetFloat(name);

    /// <summary>"_TintColor" is the same colour as "_Color", as particle code expects.</summary>
    public void SetColor(string name, Color value) => _colors[name == TintColorProperty ? ColorProperty : name] = value;

    public Color GetColor(string name) => _colors.TryGetValue(name == TintColorProperty ? ColorProperty : name, out var v) ? v : Color.Black;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetTexture(string name, Texture? value) => _textures[name] = value;

    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var v) ? v : null;

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);

    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public override string ToString() => $"{Name} ({Color})";
}

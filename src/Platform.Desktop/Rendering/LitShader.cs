using Raylib_cs;

namespace Skirmish.Platform.Desktop.Rendering;

/// <summary>One compiled variant of the lit shader, its uniform locations, and which scene and light set it was last given.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly Dictionary<string, int> _locs = new();

    public LitShader(LitVariant variant)
    {
        Variant = variant;
        var (vertex, fragment) = Shaders.Lit(variant);
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);

        // Instance transforms go to the model-matrix attribute slot, which raylib's instanced draw feeds.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
        Shader.Locs[(int)ShaderLocationIndex.MapDiffuse + (int)MaterialMapIndex.Occlusion] = Raylib.GetShaderLocation(Shader, "shadowMap");
    }

    public LitVariant Variant { get; }

    public Shader Shader { get; }

    /// <summary>The scene-uniform stamp this shader was last given (the renderer bumps it per camera).</summary>
    public int SceneStamp { get; set; } = -1;

    /// <summary>Which of the camera's point lights this shader holds, as a bit set, valid for <see cref="SceneStamp"/>.</summary>
    public int LightSet { get; set; } = -1;

    public int Loc(string name)
    {
        if (!_locs.TryGetValue(name, out var loc))
        {
            loc = Raylib.GetShaderLocation(Shader, name);
            _locs[name] = loc;
        }

        return loc;
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}

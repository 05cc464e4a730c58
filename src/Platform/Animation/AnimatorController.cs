/*
 * Holds what animators play from: parameters with their starting values, and layers that each own
 * a state machine. The constructor makes the first layer, the typed parameter methods chain
 * through one shared check, and AddLayer hands back the new layer so that states can be added to
 * it. AllClips walks layers, states and nested blend trees to find the clips in use.
 */
namespace Skirmish.Platform.Animation;

/// <summary>
/// Parameters and layered state machines, built in code and shared by any number of animators; each animator keeps
/// its own parameter values and playback.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly List<AnimatorControllerLayer> _layers = new();

    public AnimatorController(string name = "")
    {
        Name = name;
        // Made here so that BaseLayer, which reads index 0, has a layer to return; later layers
        // are appended after it.
        _layers.Add(new AnimatorControllerLayer("Base Layer"));
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;

    /// <summary>The first layer, always at full weight.</summary>
    public AnimatorControllerLayer BaseLayer => _layers[0];

    /// <summary>
    /// The weight is stored as given; AnimatorLayerRuntime clamps it to 0..1 when it is built.
    /// Names are not checked against existing layers.
    /// </summary>
    public AnimatorControllerLayer AddLayer(string name, float weight = 1f, AnimatorLayerBlendingMode mode = AnimatorLayerBlendingMode.Override, AvatarMask? mask = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var layer = new AnimatorControllerLayer(name) { DefaultWeight = weight, BlendingMode = mode, Mask = mask };
        _layers.Add(layer);
        return layer;
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => Add(new(name, AnimatorControllerParameterType.Float, DefaultFloat: defaultValue));

    public AnimatorController AddInt(string name, int defaultValue = 0) => Add(new(name, AnimatorControllerParameterType.Int, DefaultInt: defaultValue));

    public AnimatorController AddBool(string name, bool defaultValue = false) => Add(new(name, AnimatorControllerParameterType.Bool, DefaultBool: defaultValue));

    public AnimatorController AddTrigger(string name) => Add(new(name, AnimatorControllerParameterType.Trigger));

    /// <summary>All clips any state of any layer plays.</summary>
    public IEnumerable<AnimationClip> AllClips()
    {
        // The body runs as the caller enumerates, so adding a layer midway makes the next step to
        // a layer throw. The set lets a clip shared by several states come out once.
        var seen = new HashSet<AnimationClip>();
        foreach (var layer in _layers)
        {
            foreach (var state in layer.States)
            {
                foreach (var clip in ClipsOf(state.Motion))
                {
                    if (seen.Add(clip))
                    {
                        yield return clip;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Recurses through nested trees down to their clips. A null motion matches no case and yields
    /// nothing.
    /// </summary>
    private static IEnumerable<AnimationClip> ClipsOf(Motion? motion)
    {
        switch (motion)
        {
            case AnimationClip clip:
                yield return clip;
                break;
            case BlendTree tree:
                foreach (var child in tree.Children)
                {
                    foreach (var c in ClipsOf(child.Motion))
                    {
                        yield return c;
                    }
                }

                break;
        }
    }

    /// <summary>
    /// Names are unique across parameter types and compared case-sensitively: after
    /// AddInt("Speed"), AddFloat("Speed") throws and the list stays unchanged.
    /// </summary>
    private AnimatorController Add(AnimatorControllerParameter parameter)
    {
        ArgumentNullException.ThrowIfNull(parameter.Name);
        if (_parameters.Exists(p => p.Name == parameter.Name))
        {
            throw new ArgumentException($"Controller '{Name}' already has a parameter '{parameter.Name}'.", nameof(parameter));
        }

        _parameters.Add(parameter);
        return this;
    }
}

/*
 * Gives each transform and value that clips animate a fixed index, which PoseBuffer uses for its
 * sums. Bind turns a clip's paths into arrays of those indices, adding targets and capturing rest
 * poses as it meets new ones, and caches the result per clip version. Targets are only ever added,
 * so indices and offsets handed out earlier stay valid. SinkOf completes the value side later,
 * when a value is first written.
 */
using System.Numerics;

namespace Skirmish.Platform.Animation;

/// <summary>
/// Everything an animated object's clips drive (transforms and values), each with its rest pose, and each clip's
/// curves resolved against them. Built lazily as clips are first played.
/// </summary>
internal sealed class PoseLayout
{
    private readonly Dictionary<Transform, int> _transformIndex = new();
    /// <summary>
    /// Keyed by PropertyBinding.Key, so clips that name the same path and property share one
    /// target.
    /// </summary>
    private readonly Dictionary<string, int> _floatIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationClip, BoundClip> _bound = new();
    /// <summary>
    /// The caller's own dictionary, read and filled here, so rest poses it already holds take
    /// precedence over the current pose.
    /// </summary>
    private readonly Dictionary<Transform, RestPose> _rest;

    public PoseLayout(GameObject root, Dictionary<Transform, RestPose> restPoses)
    {
        Root = root;
        _rest = restPoses;
    }

    public GameObject Root { get; }

    /// <summary>
    /// Runs parallel to the Rest and Writes lists: one index addresses the same transform in each,
    /// so they must grow together.
    /// </summary>
    public List<Transform> Transforms { get; } = new();

    public List<Vector3> RestPosition { get; } = new();

    public List<Quaternion> RestRotation { get; } = new();

    public List<Vector3> RestEuler { get; } = new();

    public List<Vector3> RestScale { get; } = new();

    public List<bool> WritesPosition { get; } = new();

    public List<bool> WritesRotation { get; } = new();

    public List<bool> WritesScale { get; } = new();

    public List<FloatTarget> Floats { get; } = new();

    /// <summary>
    /// Total slots used by value targets, and so the next free offset. A float, a vector and a
    /// float get offsets 0, 1 and 4, leaving 5.
    /// </summary>
    public int FloatWidth { get; private set; }

    /// <summary>Rises whenever a target is added, so buffers and masks know to grow.</summary>
    public int Generation { get; private set; }

    public int TransformCount => Transforms.Count;

    /// <summary>Adds a transform as a target (if new) and returns its index.</summary>
    public int AddTransform(Transform t, bool position, bool rotation, bool scale)
    {
        if (!_transformIndex.TryGetValue(t, out var index))
        {
            if (!_rest.TryGetValue(t, out var rest))
            {
                // Captures the pose as it stands now, so a transform must be added before
                // animation first moves it, or the moved pose becomes its rest.
                rest = new RestPose(t.LocalPosition, t.LocalRotation, t.LocalScale);
                _rest[t] = rest;
            }

            index = Transforms.Count;
            _transformIndex[t] = index;
            Transforms.Add(t);
            RestPosition.Add(rest.Position);
            RestRotation.Add(rest.Rotation);
            RestEuler.Add(Quat.ToEuler(rest.Rotation));
            RestScale.Add(rest.Scale);
            WritesPosition.Add(false);
            WritesRotation.Add(false);
            WritesScale.Add(false);
            Generation++;
        }

        // Flags accumulate over clips and are never cleared. Widening them for a known transform
        // does not raise Generation, since no index was added.
        WritesPosition[index] |= position;
        WritesRotation[index] |= rotation;
        WritesScale[index] |= scale;
        return index;
    }

    public int IndexOf(Transform t) => _transformIndex.TryGetValue(t, out var i) ? i : -1;

    public BoundClip Bind(AnimationClip clip)
    {
        // A changed clip version forces a new binding. Failed lookups are cached too, so a missing
        // path is warned about once per version and not searched for again until the version
        // changes.
        if (_bound.TryGetValue(clip, out var bound) && bound.Version == clip.Version)
        {
            return bound;
        }

        var curves = clip.TransformCurves;
        // Entry i belongs to curve set i of the clip; Accumulate walks both lists by the same
        // index.
        var transformTargets = new int[curves.Count];
        for (var i = 0; i < curves.Count; i++)
        {
            var set = curves[i];
            var t = ResolvePath(set.Path);
            if (t == null)
            {
                Log.Warning($"Clip '{clip.Name}' animates '{set.Path}', which is not found under '{Root.Name}'.");
                transformTargets[i] = -1;
                continue;
            }

            transformTargets[i] = AddTransform(t, set.HasPosition, set.HasRotation, set.HasScale);
        }

        var props = clip.Properties;
        var floatTargets = new int[props.Count];
        for (var i = 0; i < props.Count; i++)
        {
            var p = props[i];
            if (_floatIndex.TryGetValue(p.Key, out var index))
            {
                // The slot was sized by the first binding. Letting a vector into a float's single
                // slot would spill into the next target's values, so -1 makes Accumulate skip it.
                if (Floats[index].Width != p.Width)
                {
                    Log.Warning($"Clip '{clip.Name}' drives '{p.Property}' as a different kind of value than another clip; ignored.");
                    index = -1;
                }
            }
            else
            {
                var owner = ResolvePath(p.Path);
                if (owner == null)
                {
                    Log.Warning($"Clip '{clip.Name}' drives '{p.Property}' on '{p.Path}', which is not found under '{Root.Name}'.");
                }

                // A target is created even without an owner: its values still blend, but SinkOf
                // returns null and nothing is written.
                index = Floats.Count;
                Floats.Add(new FloatTarget(p, FloatWidth, owner));
                FloatWidth += p.Width;
                _floatIndex[p.Key] = index;
                Generation++;
            }

            floatTargets[i] = index;
        }

        bound = new BoundClip(clip, clip.Version, transformTargets, floatTargets);
        _bound[clip] = bound;
        return bound;
    }

    /// <summary>The setter of a value target, found on first use; a missing component is reported once and retried.</summary>
    public PropertySink? SinkOf(FloatTarget target)
    {
        if (target.Sink is not null)
        {
            return target.Sink;
        }

        var owner = target.Owner;
        // Bind has already warned about the missing owner, so this stays quiet.
        if (owner == null)
        {
            return null;
        }

        target.Sink = target.Source.Resolve(owner.GameObject);
        if (target.Sink is null && !target.Warned)
        {
            target.Warned = true;
            Log.Warning($"Animated value '{target.Source.Property}' has no receiver on '{owner.Name}'.");
        }

        return target.Sink;
    }

    public Transform? ResolvePath(string path)
    {
        var root = Root.Transform;
        if (path.Length == 0)
        {
            return root;
        }

        var found = root.Find(path);
        // Only a bare name gets the second lookup; a path with a slash must match through Find.
        if (found == null && !path.Contains('/', StringComparison.Ordinal))
        {
            found = root.FindDeep(path);
        }

        return found;
    }
}

/*
 * Runs a layered state machine over animation clips and writes the blended pose to the object's
 * transforms. BuildRuntime turns the controller into parameter arrays and layer runtimes, and
 * ResetPlayback puts them at their defaults. Evaluate, called each frame by AnimationSystem, then
 * steps every layer, gathers clip samples, blends the layers into the first one's buffer, writes
 * the pose, dispatches the events passed and runs the IK pass. The order matters: event handlers
 * and IK receivers work on the pose just written. Setters called between frames change just the
 * parameters and playback state that the next Evaluate reads.
 */
using System.Numerics;

namespace Skirmish.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters drive transitions between states and blend
/// trees; layers blend over each other by weight. Every target the controller's clips touch (and, on a humanoid,
/// every bone's rotation) is written each frame, so what components change afterwards never accumulates.
/// After evaluation comes the IK pass: receivers set goals, then look-at and two-bone limbs are solved.
/// Root motion is never applied.
/// </summary>
public sealed class Animator : Behaviour, IAnimated, IAnimatorParameters, ICloneAware
{
    /// <summary>
    /// The goal arrays are indexed by AvatarIKGoal cast to int, so the enum's values must stay
    /// within 0 to 3.
    /// </summary>
    private const int GoalCount = 4;

    /// <summary>
    /// Assigning this field alone leaves the arrays below sized for the old controller; the
    /// property also calls BuildRuntime.
    /// </summary>
    private AnimatorController? _controller;
    private AnimatorLayerRuntime[] _layers = [];

    /// <summary>Clip readings shared with the engine's other animators; set while this one is enabled.</summary>
    private ClipSamples? _samples;
    /// <summary>
    /// Maps a parameter's name to its slot in the five parallel arrays below. Each array has a slot
    /// for every parameter, whatever its type, so one index serves them all and _types tells which
    /// array holds the value.
    /// </summary>
    private Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private AnimatorControllerParameterType[] _types = [];
    private float[] _floats = [];
    /// <summary>
    /// Rate of change that the damped SetFloat carries from one call to the next, one for each
    /// parameter.
    /// </summary>
    private float[] _velocities = [];
    private int[] _ints = [];
    /// <summary>
    /// Holds bools and triggers alike; a set trigger is true until a transition consumes it.
    /// </summary>
    private bool[] _bools = [];
    /// <summary>
    /// Keys of the warnings already logged. BuildRuntime leaves it alone, so a new controller does
    /// not bring back a warning this animator has given.
    /// </summary>
    private HashSet<string> _warned = new(StringComparer.Ordinal);
    /// <summary>
    /// Outlives the layout: BuildRuntime drops _layout, yet the next EnsureLayout hands this same
    /// dictionary to the new one, so rest poses gathered earlier are still at hand. A clone starts
    /// with an empty one, as its keys are the source's transforms.
    /// </summary>
    private Dictionary<Transform, RestPose> _rest = new();
    private PoseLayout? _layout;
    /// <summary>
    /// Scratch list shared by CollectEvents and AddSamples; each clears it before use, so nothing
    /// may be kept in it between calls.
    /// </summary>
    private List<WeightedClip> _clips = new();
    /// <summary>
    /// Filled while the layers step and delivered once the pose is written, so handlers do not run
    /// in the middle of an evaluation.
    /// </summary>
    private List<(AnimationEvent Event, int Layer)> _events = new();
    private List<AnimationEvent> _eventScratch = new();
    private List<IAnimatorIKReceiver> _receivers = new();
    private HumanoidRig? _rig;
    /// <summary>
    /// Turns true at the first disable and stays so. The first enable therefore keeps parameters
    /// and states set before it, while later ones reset them unless KeepStateOnDisable is set.
    /// </summary>
    private bool _wasDisabled;

    private Vector3[] _goalPosition = new Vector3[GoalCount];
    private Quaternion[] _goalRotation = new Quaternion[GoalCount];
    private float[] _goalPositionWeight = new float[GoalCount];
    private float[] _goalRotationWeight = new float[GoalCount];
    private Vector3 _lookAtPosition;
    private float _lookWeight;
    private float _lookBody;
    private float _lookHead = 1f;
    private float _lookEyes;
    private float _lookClamp = 0.5f;

    /// <summary>
    /// The controller played; assigning one (at any time) starts it from its default states and values. Build the
    /// controller before assigning it: parameters, layers and states added later take effect at the next assignment
    /// or <see cref="Rebind"/>.
    /// </summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            BuildRuntime();
        }
    }

    /// <summary>Playback rate of every layer, 0 or more.</summary>
    public float Speed
    {
        get => field;
        // A negative rate becomes 0 and a non-finite one leaves the present rate as it is.
        set => field = float.IsFinite(value) ? MathF.Max(0f, value) : field;
    } = 1f;

    /// <summary>
    /// AnimationSystem reads this at each pass to choose between scaled and unscaled frame time.
    /// </summary>
    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>Kept for the game's settings; root motion is never applied, the game moves its objects itself.</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>When false (the default), disabling the animator or its object resets its states and parameters.</summary>
    public bool KeepStateOnDisable { get; set; }

    /// <summary>The humanoid rig on this object or below it, if any.</summary>
    public HumanoidRig? Rig
    {
        get
        {
            // The search is repeated at each read until a rig is found, so one added later is
            // picked up by the IK pass. Its whole skeleton joins the pose only when the layout is
            // built again, for instance by Rebind.
            if (_rig == null && !IsDestroyed)
            {
                _rig = GetComponent<HumanoidRig>();
                if (_rig == null)
                {
                    _rig = GetComponentInChildren<HumanoidRig>(includeInactive: true);
                }
            }

            return _rig;
        }
    }

    public bool IsHuman => Rig != null;

    public int LayerCount => _layers.Length;

    public int ParameterCount => _types.Length;

    /// <summary>A stable hash of a state name, as <see cref="AnimatorStateInfo.ShortNameHash"/> holds.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // FNV-1a over the UTF-16 code units of the name. Unlike string.GetHashCode it gives the
        // same number in every process, so hashes can be stored. The product is meant to wrap and
        // the cast may turn negative, hence unchecked.
        unchecked
        {
            var hash = 2166136261u;
            foreach (var ch in name)
            {
                hash = (hash ^ ch) * 16777619u;
            }

            return (int)hash;
        }
    }

    public Transform? GetBoneTransform(HumanBone bone)
    {
        var rig = Rig;
        return rig != null ? rig.GetBoneTransform(bone) : null;
    }

    // ---- parameters ----

    public bool HasParameter(string name) => _parameterIndex.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Float);
        if (i >= 0 && Finite(name, value))
        {
            _floats[i] = value;
            // A value set outright also stops the damping, so a later damped call starts from rest
            // rather than with the speed of an earlier move.
            _velocities[i] = 0f;
        }
    }

    /// <summary>Moves the float toward <paramref name="value"/> by a critically damped step over <paramref name="dampTime"/> seconds of this frame's scaled time.</summary>
    public void SetFloat(string name, float value, float dampTime) => SetFloat(name, value, dampTime, Time.DeltaTime);

    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Float);
        if (i >= 0 && Finite(name, value) && float.IsFinite(dampTime) && float.IsFinite(deltaTime))
        {
            // No damping time means the value is reached at once; the velocity is cleared as in
            // the undamped overload.
            if (dampTime <= 0f)
            {
                _floats[i] = value;
                _velocities[i] = 0f;
                return;
            }

            // The velocity is passed by reference and kept in the slot, so calls must follow each
            // other frame by frame to give one smooth approach.
            _floats[i] = Mathx.SmoothDamp(_floats[i], value, ref _velocities[i], dampTime, float.PositiveInfinity, deltaTime);
        }
    }

    public float GetFloat(string name)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Float);
        // An unknown name or one of another type reads as 0, after a single warning from
        // Parameter.
        return i >= 0 ? _floats[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Int);
        if (i >= 0)
        {
            _ints[i] = value;
        }
    }

    public int GetInteger(string name)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    public void SetBool(string name, bool value)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Bool);
        if (i >= 0)
        {
            _bools[i] = value;
        }
    }

    /// <summary>A bool's value, or whether a trigger is set and not yet consumed.</summary>
    public bool GetBool(string name)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Bool);
        return i >= 0 && _bools[i];
    }

    /// <summary>Sets the trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Trigger);
        if (i >= 0)
        {
            // Parameter lets a bool pass here as well. Such a bool then stays true, because Fire
            // clears only parameters declared as triggers.
            _bools[i] = true;
        }
    }

    public void ResetTrigger(string name)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Trigger);
        if (i >= 0)
        {
            _bools[i] = false;
        }
    }

    /// <summary>
    /// Lookup for speed parameters, and for motions, which are handed this animator. Every type
    /// reads as a number, a bool or trigger as 1 or 0, and a missing name gives 0 without a
    /// warning.
    /// </summary>
    float IAnimatorParameters.GetFloatOrZero(string name)
        => _parameterIndex.TryGetValue(name, out var i) ? _types[i] switch
        {
            AnimatorControllerParameterType.Float => _floats[i],
            AnimatorControllerParameterType.Int => _ints[i],
            _ => _bools[i] ? 1f : 0f,
        } : 0f;

    // ---- layers and states ----

    public string GetLayerName(int layer) => ValidLayer(layer) ? _layers[layer].Definition.Name : string.Empty;

    /// <summary>
    /// Gives the first layer of that name, or -1 when there is none.
    /// </summary>
    public int GetLayerIndex(string name) => Array.FindIndex(_layers, l => l.Definition.Name == name);

    public float GetLayerWeight(int layer) => ValidLayer(layer) ? _layers[layer].Weight : 0f;

    /// <summary>Weight of a layer over those below it, 0 to 1. The first layer always has full weight.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        // The first layer's buffer is the pose the others are laid over, and Evaluate applies
        // weights from layer 1 up, so a weight for layer 0 is turned away.
        if (!ValidLayer(layer, warn: true) || layer == 0 || !float.IsFinite(weight))
        {
            return;
        }

        _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    public bool HasState(int layer, string stateName) => ValidLayer(layer) && _layers[layer].Definition.FindState(stateName) is not null;

    /// <summary>
    /// Jumps to a state at once, cancelling any transition. <paramref name="layer"/> −1 takes the first layer that has the
    /// state. Without a <paramref name="normalizedTime"/> a state already playing carries on and another starts at 0.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!FindState(stateName, layer, out var l, out var state))
        {
            return;
        }

        // Negative infinity, the default, stands for no time given; NaN is taken the same way.
        if (!float.IsFinite(normalizedTime))
        {
            // The state carries on only while the layer is not in a transition. Asked for during a
            // fade out of it, the state starts again at 0, since the fade is cancelled below.
            if (ReferenceEquals(l.Current.State, state) && !l.InTransition)
            {
                return;
            }

            normalizedTime = 0f;
        }

        l.InTransition = false;
        l.Current.Enter(state, normalizedTime);
    }

    /// <summary>
    /// Fades from what the layer plays to the state over <paramref name="fadeSeconds"/>, starting it at
    /// <paramref name="normalizedTimeOffset"/> (0 unless given). Fading to the state already playing restarts it.
    /// </summary>
    public void CrossFade(string stateName, float fadeSeconds, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        if (!FindState(stateName, layer, out var l, out var state))
        {
            return;
        }

        if (l.InTransition)
        {
            // Interrupted: carry on from whichever side of the old fade dominates.
            if (l.TransitionWeight >= 0.5f)
            {
                l.Current.CopyFrom(l.Next);
            }

            l.InTransition = false;
        }

        // A fade time that is zero, negative or not finite ends up as an immediate switch in
        // BeginTransition.
        BeginTransition(l, state, float.IsFinite(fadeSeconds) ? fadeSeconds : 0f, float.IsFinite(normalizedTimeOffset) ? normalizedTimeOffset : 0f);
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer) => ValidLayer(layer, warn: true) ? Info(_layers[layer].Current) : default;

    /// <summary>The state being faded to; empty when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer) => ValidLayer(layer, warn: true) && _layers[layer].InTransition ? Info(_layers[layer].Next) : default;

    public bool IsInTransition(int layer) => ValidLayer(layer) && _layers[layer].InTransition;

    /// <summary>Share of the layer the state being faded to has (0 to 1); 0 when not in a transition.</summary>
    public float GetTransitionWeight(int layer) => ValidLayer(layer) ? _layers[layer].TransitionWeight : 0f;

    /// <summary>Forgets bindings (after the hierarchy changed) and restarts the controller.</summary>
    public void Rebind() => BuildRuntime();

    /// <summary>Advances by <paramref name="deltaTime"/> seconds, writes the pose, fires events and runs the IK pass (the animation system calls this each frame).</summary>
    public void Evaluate(float deltaTime)
    {
        // A step of 0 is let through: no state changes, but the pose is written and the IK pass
        // runs again, so changes made to the animated targets since are still overwritten.
        if (!float.IsFinite(deltaTime) || deltaTime < 0f || IsDestroyed || _controller is null || _layers.Length == 0)
        {
            return;
        }

        // Speed is worked in here once for all layers. Advance multiplies by the state's own speed
        // and must not apply this one to the step again.
        var dt = deltaTime * Speed;
        var layout = EnsureLayout();
        _events.Clear();
        foreach (var l in _layers)
        {
            StepLayer(l, dt);
        }

        // Bind every clip before sizing buffers: a clip seen for the first time may add targets.
        foreach (var l in _layers)
        {
            // Everything is sampled after all layers have stepped, so each layer blends with the
            // same parameter values even though the steps may have consumed triggers.
            CollectSamples(l, layout);
        }

        foreach (var l in _layers)
        {
            // The buffers last from frame to frame, and the first one also held the finished pose,
            // so each is emptied and fitted to the present layout first.
            l.Buffer.Clear(layout);
            var mask = MaskOf(l, layout);
            // The first layer is never additive, whatever its definition says, because there is
            // nothing below it to add to.
            var additive = l.Index > 0 && l.Definition.BlendingMode == AnimatorLayerBlendingMode.Additive;
            foreach (var (bound, time, weight) in l.Samples)
            {
                l.Buffer.Accumulate(layout, bound, time, weight, mask, additive, _samples);
            }
        }

        // Not a copy: the first layer's buffer itself is filled up from the rest pose and then
        // takes in the other layers, lowest first. A higher layer thus covers or adds to the
        // result of all those below.
        var pose = _layers[0].Buffer;
        pose.ResolveOverRest(layout);
        for (var i = 1; i < _layers.Length; i++)
        {
            var l = _layers[i];
            pose.ApplyLayer(layout, l.Buffer, l.Weight, l.Definition.BlendingMode == AnimatorLayerBlendingMode.Additive);
        }

        // Written before the events go out, so a handler that reads a bone finds it where this
        // frame's animation puts it.
        pose.WriteAll(layout);
        DispatchEvents();
        // An event handler may have destroyed the object, and its bones must then be left alone.
        if (!IsDestroyed)
        {
            RunIKPass();
        }
    }

    void IAnimated.Animate(float deltaTime) => Evaluate(deltaTime);

    // ---- IK (set these from OnAnimatorIK) ----

    public void SetLookAtPosition(Vector3 position)
    {
        // A position with a non-finite part is ignored and the previous target stays. RunIKPass
        // sets the target anew before calling the receivers, so one set outside OnAnimatorIK is
        // lost.
        if (IsFinite(position))
        {
            _lookAtPosition = position;
        }
    }

    /// <summary>
    /// Look-at weights: overall, then the share of the body (spine and chest), head and eyes; <paramref name="clamp"/>
    /// 0 lets the look turn freely, 0.5 limits it to 90° off the figure's forward, 1 holds it straight ahead.
    /// </summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        // Overall weight goes back to 0 at each IK pass but the shares do not. That is enough, as
        // the look is solved only above 0 and this method sets the shares along with the weight.
        _lookWeight = Unit(weight);
        _lookBody = Unit(bodyWeight);
        _lookHead = Unit(headWeight);
        _lookEyes = Unit(eyesWeight);
        _lookClamp = Unit(clampWeight);
    }

    public Vector3 GetLookAtPosition() => _lookAtPosition;

    public float LookAtWeight => _lookWeight;

    public float LookAtEyesWeight => _lookEyes;

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position)
    {
        if (IsFinite(position))
        {
            _goalPosition[(int)goal] = position;
        }
    }

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation)
    {
        // The length test keeps out a quaternion too close to zero to be normalized, which would
        // put NaN into the limb's rotation.
        if (float.IsFinite(rotation.X) && float.IsFinite(rotation.Y) && float.IsFinite(rotation.Z) && float.IsFinite(rotation.W) && rotation.LengthSquared() > 1e-12f)
        {
            _goalRotation[(int)goal] = Quaternion.Normalize(rotation);
        }
    }

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _goalPositionWeight[(int)goal] = Unit(weight);

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _goalRotationWeight[(int)goal] = Unit(weight);

    /// <summary>The goal's position; at the start of each IK pass, where the animation put the limb's end.</summary>
    public Vector3 GetIKPosition(AvatarIKGoal goal) => _goalPosition[(int)goal];

    public Quaternion GetIKRotation(AvatarIKGoal goal) => _goalRotation[(int)goal];

    public float GetIKPositionWeight(AvatarIKGoal goal) => _goalPositionWeight[(int)goal];

    public float GetIKRotationWeight(AvatarIKGoal goal) => _goalRotationWeight[(int)goal];

    // ---- lifecycle ----

    protected internal override void OnEnabled()
    {
        if (_wasDisabled && !KeepStateOnDisable)
        {
            ResetPlayback();
        }

        // Registering puts the animator into the system's per-frame pass, and the system's shared
        // samples come with it; both are given up together in OnDisabled.
        var system = GameObject.Engine.GetOrAddSystem<AnimationSystem>();
        system.Register(this);
        _samples = system.Samples;
    }

    protected internal override void OnDisabled()
    {
        _wasDisabled = true;
        _samples = null;
        // Does nothing when there is no current engine or no animation system. Unregister empties
        // the slot instead of removing it, so an animator may be disabled in the middle of the
        // system's pass.
        Engine.Current?.GetSystem<AnimationSystem>()?.Unregister(this);
    }

    void ICloneAware.AfterCloned()
    {
        // The copy shares nothing with its source: bindings are made afresh against its own hierarchy.
        _rest = new Dictionary<Transform, RestPose>();
        _layout = null;
        _samples = null;
        _rig = null;
        _warned = new HashSet<string>(StringComparer.Ordinal);
        _clips = new List<WeightedClip>();
        _events = new List<(AnimationEvent, int)>();
        _eventScratch = new List<AnimationEvent>();
        _receivers = new List<IAnimatorIKReceiver>();
        _goalPosition = (Vector3[])_goalPosition.Clone();
        _goalRotation = (Quaternion[])_goalRotation.Clone();
        _goalPositionWeight = new float[GoalCount];
        _goalRotationWeight = new float[GoalCount];
        // Taken before BuildRuntime, which replaces these arrays and resets layer weights to their
        // defaults. States are not carried over: the copy starts in the default states with the
        // source's parameters and weights.
        var floats = (float[])_floats.Clone();
        var ints = (int[])_ints.Clone();
        var bools = (bool[])_bools.Clone();
        var weights = Array.ConvertAll(_layers, l => l.Weight);
        BuildRuntime();
        // The controller may have gained parameters since the source was built. The slots then no
        // longer match by count, and the copy keeps the defaults.
        if (floats.Length == _floats.Length)
        {
            _floats = floats;
            _ints = ints;
            _bools = bools;
        }

        for (var i = 0; i < _layers.Length && i < weights.Length; i++)
        {
            _layers[i].Weight = weights[i];
        }
    }

    // ---- internals ----

    private void BuildRuntime()
    {
        // The next Evaluate builds a new layout, since other clips or a changed hierarchy may have
        // other targets.
        _layout = null;
        _parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var controller = _controller;
        if (controller is null)
        {
            _layers = [];
            _types = [];
            _floats = [];
            _velocities = [];
            _ints = [];
            _bools = [];
            return;
        }

        var ps = controller.Parameters;
        _types = new AnimatorControllerParameterType[ps.Count];
        _floats = new float[ps.Count];
        _velocities = new float[ps.Count];
        _ints = new int[ps.Count];
        _bools = new bool[ps.Count];
        for (var i = 0; i < ps.Count; i++)
        {
            // When two parameters share a name, the later one takes the entry and the earlier slot
            // is out of reach by name.
            _parameterIndex[ps[i].Name] = i;
            _types[i] = ps[i].Type;
        }

        // New runtimes also discard the masks worked out for the old layout.
        _layers = new AnimatorLayerRuntime[controller.Layers.Count];
        for (var i = 0; i < _layers.Length; i++)
        {
            _layers[i] = new AnimatorLayerRuntime(controller.Layers[i], i);
        }

        ResetPlayback();
    }

    private void ResetPlayback()
    {
        var controller = _controller;
        if (controller is null)
        {
            return;
        }

        var ps = controller.Parameters;
        // The second bound is for parameters added to the controller after BuildRuntime sized the
        // arrays; they wait for the next build.
        for (var i = 0; i < ps.Count && i < _types.Length; i++)
        {
            _floats[i] = ps[i].DefaultFloat;
            _velocities[i] = 0f;
            _ints[i] = ps[i].DefaultInt;
            // A trigger starts unset even if its definition carries a true default, or it could
            // fire a transition on the first step.
            _bools[i] = ps[i].Type != AnimatorControllerParameterType.Trigger && ps[i].DefaultBool;
        }

        foreach (var l in _layers)
        {
            l.InTransition = false;
            // A layer without a default state stays empty. It adds no samples and tests no
            // transitions, not even those from any state, until Play or CrossFade gives it a
            // state.
            l.Current.State = null;
            l.Weight = l.Index == 0 ? 1f : Math.Clamp(l.Definition.DefaultWeight, 0f, 1f);
            if (l.Definition.DefaultState is { } start)
            {
                l.Current.Enter(start, 0.0);
            }
        }
    }

    private PoseLayout EnsureLayout()
    {
        if (_layout is not null)
        {
            return _layout;
        }

        var layout = new PoseLayout(GameObject, _rest);
        var rig = Rig;
        if (rig != null)
        {
            // A humanoid's whole skeleton belongs to the animator, so bone tweaks made after it never pile up.
            foreach (var (bone, t) in rig.Bones())
            {
                // Only the hips take a position here, as they carry the body; the other bones are
                // merely turned. A clip that moves other targets adds them through Bind.
                layout.AddTransform(t, position: bone == HumanBone.Hips, rotation: true, scale: false);
            }
        }

        if (_controller is not null)
        {
            foreach (var clip in _controller.AllClips())
            {
                // Binding all clips now settles the targets before the first frame, so something
                // only one state moves is written in the other states too.
                layout.Bind(clip);
            }
        }

        // Stored last: if building throws, the next call starts over rather than using half a
        // layout.
        _layout = layout;
        return layout;
    }

    private void StepLayer(AnimatorLayerRuntime l, float dt)
    {
        // The outgoing state goes on playing during a fade, so both sides move while they blend.
        Advance(l, l.Current, dt);
        if (l.InTransition)
        {
            Advance(l, l.Next, dt);
            l.TransitionElapsed += dt;
            // With a duration of 0.25 and steps of 0.125 the fade ends on the second step. The
            // state that arrived becomes the current one and may already leave by a transition
            // below in the same step.
            if (l.TransitionElapsed >= l.TransitionDuration)
            {
                l.Current.CopyFrom(l.Next);
                l.InTransition = false;
            }
        }

        // Frozen time makes no progress, so it changes no state either.
        if (!l.InTransition && dt > 0f && l.Current.State is { } state)
        {
            // Transitions from any state go before the state's own, each list in its order. The
            // first that holds is taken and ends the step, so a layer starts at most one a frame.
            foreach (var t in l.Definition.AnyStateTransitionList)
            {
                // Without the check on the destination, a bool that stays true would restart the
                // state it leads to again and again.
                if ((t.CanTransitionToSelf || !ReferenceEquals(t.Destination, state)) && Holds(t, l.Current))
                {
                    Fire(l, t);
                    return;
                }
            }

            foreach (var t in state.TransitionList)
            {
                if (Holds(t, l.Current))
                {
                    Fire(l, t);
                    return;
                }
            }
        }
    }

    private void Advance(AnimatorLayerRuntime l, StatePlayback pb, float dt)
    {
        if (pb.State is not { } state)
        {
            return;
        }

        var speed = state.Speed * (state.SpeedParameter is { } sp ? ((IAnimatorParameters)this).GetFloatOrZero(sp) : 1f);
        // A speed that is not finite holds the state still, as it would otherwise spoil the
        // normalized time for good.
        if (!float.IsFinite(speed))
        {
            speed = 0f;
        }

        var length = MotionLength(state.Motion);
        pb.Length = length;
        // Kept for AnimatorStateInfo. The step below leaves Speed out because dt already contains
        // it.
        pb.EffectiveSpeed = speed * Speed;
        pb.PreviousNormalizedTime = pb.NormalizedTime;
        var step = dt * speed;
        if (length > 1e-6f)
        {
            // Normalized time counts cycles and is not wrapped here: a 2 second motion at speed
            // 1.5 and a step of 0.1 s moves by 0.15 / 2 = 0.075, and 2.25 means a quarter into the
            // third cycle.
            pb.NormalizedTime += step / length;
        }
        else if (step != 0f)
        {
            // A motion without length passes one whole cycle at each step, so exit times are still
            // reached and nothing is divided by zero.
            pb.NormalizedTime += Math.Sign(step);
        }

        CollectEvents(l, pb);
        // Cleared after the events are collected, so the clip is told of a fresh start only once.
        pb.FromStart = false;
    }

    private void CollectEvents(AnimatorLayerRuntime l, StatePlayback pb)
    {
        if (pb.State?.Motion is not { } motion)
        {
            return;
        }

        // A blend tree fires only its heaviest clip's events, so blended cycles do not double their footfalls.
        AnimationClip? clip = motion as AnimationClip;
        if (clip is null)
        {
            _clips.Clear();
            motion.Collect(this, 1f, _clips);
            // Starting from 0 with a strict comparison leaves out clips without weight, and of two
            // equally heavy clips the first one wins.
            var best = 0f;
            foreach (var wc in _clips)
            {
                if (wc.Weight > best)
                {
                    best = wc.Weight;
                    clip = wc.Clip;
                }
            }
        }

        if (clip is null || clip.Events.Count == 0)
        {
            return;
        }

        var length = (double)clip.Length;
        _eventScratch.Clear();
        // The times are not wrapped: going from 0.9 to 1.1 on a 2 second clip asks for events
        // between 1.8 and 2.2 s, and the clip's wrap mode maps them onto its cycle.
        clip.CollectEvents(pb.PreviousNormalizedTime * length, pb.NormalizedTime * length, clip.WrapMode, pb.FromStart, _eventScratch);
        foreach (var e in _eventScratch)
        {
            _events.Add((e, l.Index));
        }
    }

    private void CollectSamples(AnimatorLayerRuntime l, PoseLayout layout)
    {
        l.Samples.Clear();
        var next = l.TransitionWeight;
        // The two shares add up to 1. Outside a transition the weight is 0 and the current state
        // gets all of it.
        AddSamples(l, l.Current, 1f - next, layout);
        if (l.InTransition)
        {
            AddSamples(l, l.Next, next, layout);
        }
    }

    private void AddSamples(AnimatorLayerRuntime l, StatePlayback pb, float weight, PoseLayout layout)
    {
        if (weight <= 0f || pb.State?.Motion is not { } motion)
        {
            return;
        }

        _clips.Clear();
        motion.Collect(this, weight, _clips);
        foreach (var (clip, w) in _clips)
        {
            var length = clip.Length;
            // Multiplied in double and cut to float only for the wrap. A looping 2 second clip at
            // normalized time 2.25 gives 4.5 s, which wraps to 0.5 s.
            var t = AnimMath.WrapTime((float)(pb.NormalizedTime * length), length, clip.WrapMode);
            l.Samples.Add((layout.Bind(clip), t, w));
        }
    }

    private bool[]? MaskOf(AnimatorLayerRuntime l, PoseLayout layout)
    {
        var mask = l.Definition.Mask;
        // No mask means all transforms take part, and that is how the first layer plays even if
        // its definition has a mask.
        if (mask is null || l.Index == 0)
        {
            return null;
        }

        // One flag for each transform of the layout, kept until the layout's generation changes.
        // Changes made to the mask itself do not show until then, or until Rebind makes new layer
        // runtimes.
        if (l.Mask is null || l.MaskGeneration != layout.Generation)
        {
            var bits = new bool[layout.TransformCount];
            var rig = Rig;
            for (var i = 0; i < bits.Length; i++)
            {
                bits[i] = mask.Includes(layout.Transforms[i], Transform, rig);
            }

            l.Mask = bits;
            l.MaskGeneration = layout.Generation;
        }

        return l.Mask;
    }

    /// <summary>
    /// A blend tree's length depends on this animator's present parameters, so it is asked for anew
    /// at each step and not kept.
    /// </summary>
    private float MotionLength(Motion? motion) => motion switch
    {
        BlendTree tree => tree.LengthFor(this),
        null => 0f,
        _ => motion.Length,
    };

    private bool Holds(AnimatorStateTransition t, StatePlayback pb)
    {
        if (t.HasExitTime)
        {
            var exit = (double)t.ExitTime;
            var prev = pb.PreviousNormalizedTime;
            var now = pb.NormalizedTime;
            var looping = pb.State?.Motion?.IsLooping ?? false;
            // Below 1, an exit time on a looping motion is passed once in each cycle. With exit
            // 0.75, going from 1.70 to 1.80 gives floor(1.05) = 1 above floor(0.95) = 0 and
            // counts; from 1.80 to 1.90 both are 1 and it does not. Otherwise the exit time stays
            // reached, so conditions that come true later still let the transition go.
            var reached = looping && exit < 1.0
                ? now >= exit && Math.Floor(now - exit) > Math.Floor(prev - exit)
                : now >= exit;
            if (!reached)
            {
                return false;
            }
        }

        // All conditions must hold in the same step, together with the exit time if there is one.
        foreach (var c in t.ConditionList)
        {
            if (!Holds(c))
            {
                return false;
            }
        }

        // A transition with neither conditions nor exit time would fire forever; it never fires.
        return t.HasExitTime || t.Conditions.Count > 0;
    }

    private bool Holds(AnimatorCondition c)
    {
        if (!_parameterIndex.TryGetValue(c.Parameter, out var i))
        {
            WarnOnce(c.Parameter, $"Animator on '{Name}' has no parameter '{c.Parameter}' for a transition.");
            return false;
        }

        var type = _types[i];
        float value = type switch
        {
            AnimatorControllerParameterType.Float => _floats[i],
            AnimatorControllerParameterType.Int => _ints[i],
            _ => _bools[i] ? 1f : 0f,
        };
        // Ints are compared as ints for equality, with the threshold rounded, since a float cannot
        // hold every large int. Greater and Less use the float value, and bools and triggers count
        // as 1 or 0.
        return c.Mode switch
        {
            AnimatorConditionMode.If => value != 0f,
            AnimatorConditionMode.IfNot => value == 0f,
            AnimatorConditionMode.Greater => value > c.Threshold,
            AnimatorConditionMode.Less => value < c.Threshold,
            AnimatorConditionMode.Equals => type == AnimatorControllerParameterType.Int ? _ints[i] == (int)MathF.Round(c.Threshold) : value == c.Threshold,
            AnimatorConditionMode.NotEqual => type == AnimatorControllerParameterType.Int ? _ints[i] != (int)MathF.Round(c.Threshold) : value != c.Threshold,
            _ => false,
        };
    }

    private void Fire(AnimatorLayerRuntime l, AnimatorStateTransition t)
    {
        // Consumes each trigger the transition tests. Layers step in order and share the
        // parameters, so a trigger used by a lower layer is already gone when a higher one tests
        // it.
        foreach (var c in t.ConditionList)
        {
            if (_parameterIndex.TryGetValue(c.Parameter, out var i) && _types[i] == AnimatorControllerParameterType.Trigger)
            {
                _bools[i] = false;
            }
        }

        BeginTransition(l, t.Destination, t.Duration, t.Offset);
    }

    private static void BeginTransition(AnimatorLayerRuntime l, AnimatorState destination, float duration, float offset)
    {
        // A cut: the destination replaces the current state directly, and Next is not used.
        if (duration <= 0f)
        {
            l.InTransition = false;
            l.Current.Enter(destination, offset);
            return;
        }

        l.Next.Enter(destination, offset);
        l.InTransition = true;
        l.TransitionElapsed = 0f;
        l.TransitionDuration = duration;
    }

    private AnimatorStateInfo Info(StatePlayback pb)
    {
        if (pb.State is not { } s)
        {
            return default;
        }

        var speed = MathF.Abs(pb.EffectiveSpeed);
        var length = MotionLength(s.Motion);
        // The reported length is the time one cycle takes at the present speed: 2 s at speed 0.5
        // gives 4 s. Near speed 0 the plain length is given, to avoid dividing by zero.
        return new AnimatorStateInfo(s.Name, s.NameHash, (float)pb.NormalizedTime, speed > 1e-6f ? length / speed : length, pb.EffectiveSpeed, s.Motion?.IsLooping ?? false, s.Tag);
    }

    private bool FindState(string stateName, int layer, out AnimatorLayerRuntime l, out AnimatorState state)
    {
        // Both outputs are null whenever false is returned; callers must test the result before
        // using them.
        l = null!;
        state = null!;
        if (_controller is null)
        {
            WarnOnce("\u0000controller", $"Animator on '{Name}' has no controller.");
            return false;
        }

        if (layer >= 0)
        {
            if (!ValidLayer(layer, warn: true))
            {
                return false;
            }

            l = _layers[layer];
            var found = l.Definition.FindState(stateName);
            if (found is null)
            {
                // The control character in front keeps this key apart from those of parameters,
                // which are their bare names, and from the other kinds of warning.
                WarnOnce("\u0001" + layer + stateName, $"Animator on '{Name}' has no state '{stateName}' on layer {layer}.");
                return false;
            }

            state = found;
            return true;
        }

        // With a negative layer the search runs from the first layer up and stops at the first
        // that knows the name.
        foreach (var candidate in _layers)
        {
            var found = candidate.Definition.FindState(stateName);
            if (found is not null)
            {
                l = candidate;
                state = found;
                return true;
            }
        }

        WarnOnce("\u0001" + stateName, $"Animator on '{Name}' has no state '{stateName}'.");
        return false;
    }

    private bool ValidLayer(int layer, bool warn = false)
    {
        if (layer >= 0 && layer < _layers.Length)
        {
            return true;
        }

        if (warn)
        {
            WarnOnce("\u0002" + layer, $"Animator on '{Name}' has no layer {layer}.");
        }

        return false;
    }

    /// <summary>
    /// Finds a parameter's slot, or gives -1 after one warning if the name is unknown or the type
    /// does not fit. Callers must test for -1 before they index the arrays.
    /// </summary>
    private int Parameter(string name, AnimatorControllerParameterType type)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_parameterIndex.TryGetValue(name, out var i))
        {
            WarnOnce(name, $"Animator on '{Name}' has no parameter '{name}'.");
            return -1;
        }

        var actual = _types[i];
        // Bool and trigger may stand in for each other, as both live in _bools; float and int must
        // match exactly.
        var fits = actual == type || (type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger && actual is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger);
        if (!fits)
        {
            WarnOnce("\u0003" + name, $"Animator parameter '{name}' on '{Name}' is a {actual}, not a {type}.");
            return -1;
        }

        return i;
    }

    private bool Finite(string name, float value)
    {
        if (float.IsFinite(value))
        {
            return true;
        }

        WarnOnce("\u0004" + name, $"Animator parameter '{name}' on '{Name}' was given {value}; ignored.");
        return false;
    }

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key))
        {
            Log.Warning(message);
        }
    }

    private void DispatchEvents()
    {
        if (_events.Count == 0)
        {
            return;
        }

        // A handler may call back into this animator, and Evaluate clears and refills _events, so
        // a copy is walked.
        var fired = _events.ToArray();
        _events.Clear();
        foreach (var (e, _) in fired)
        {
            AnimationEventDispatcher.Dispatch(GameObject, e);
            if (IsDestroyed)
            {
                return;
            }
        }
    }

    private void RunIKPass()
    {
        var rig = Rig;
        if (rig == null)
        {
            return;
        }

        // One layer with an IK pass is enough to run it; without any, the receivers are not called
        // and the limbs stay as animated.
        var anyPass = false;
        foreach (var l in _layers)
        {
            anyPass |= l.Definition.IKPass;
        }

        if (!anyPass)
        {
            return;
        }

        // Goals start each frame where the animation left the limbs, at zero weight.
        for (var g = 0; g < GoalCount; g++)
        {
            var end = rig.GetBoneTransform(EndBone((AvatarIKGoal)g));
            // Zero and identity only fill the slot when the end bone is missing; SolveLimb leaves
            // such a limb out whatever its weight.
            _goalPosition[g] = end != null ? end.Position : Vector3.Zero;
            _goalRotation[g] = end != null ? end.Rotation : Quaternion.Identity;
            _goalPositionWeight[g] = 0f;
            _goalRotationWeight[g] = 0f;
        }

        var head = rig.GetBoneTransform(HumanBone.Head);
        _lookWeight = 0f;
        // Without a target from a receiver the look points one unit straight ahead.
        _lookAtPosition = head != null ? head.Position + head.Forward : Transform.Position + Transform.Forward;

        _receivers.Clear();
        GameObject.GetComponents(_receivers);
        var lookSolved = false;
        foreach (var l in _layers)
        {
            if (!l.Definition.IKPass)
            {
                continue;
            }

            foreach (var r in _receivers)
            {
                // Tested at each call, because a receiver called earlier in this pass may have
                // disabled or destroyed another.
                if (r is Behaviour b && (!b.IsActiveAndEnabled || b.IsDestroyed))
                {
                    continue;
                }

                // Each receiver is called once for every layer with an IK pass. Goals and weights
                // carry over from layer to layer, so the last one to set a limb decides.
                CallIK(r, l.Index);
            }

            if (IsDestroyed)
            {
                return;
            }

            // The look turns the spine and carries the arms with it: solved as soon as a layer has set it, so the
            // later layers place the hands on the body as it will stand, not as the animation left it.
            if (!lookSolved && _lookWeight > 0f)
            {
                SolveLookAt(rig);
                // The look is solved once a pass: a target set by a later layer no longer turns
                // the body.
                lookSolved = true;
            }
        }

        if (!lookSolved)
        {
            SolveLookAt(rig);
        }

        // The limbs come last, when the torso has its final turn. The last argument is the
        // direction of the bend: forward for the knees, backward for the elbows.
        var forward = Transform.Forward;
        SolveLimb(rig, AvatarIKGoal.LeftFoot, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot, forward);
        SolveLimb(rig, AvatarIKGoal.RightFoot, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot, forward);
        SolveLimb(rig, AvatarIKGoal.LeftHand, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, -forward);
        SolveLimb(rig, AvatarIKGoal.RightHand, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand, -forward);
    }

    private void CallIK(IAnimatorIKReceiver receiver, int layer)
    {
        // Called directly rather than through a delegate: this runs for every soldier every frame.
        if (GameObject.Engine.RethrowExceptions)
        {
            receiver.OnAnimatorIK(layer);
            return;
        }

        try
        {
            // Each call is caught by itself, so a failing receiver does not keep the others, or
            // the solving of the limbs, from running.
            receiver.OnAnimatorIK(layer);
        }
        catch (Exception ex)
        {
            Log.Error($"{receiver.GetType().Name} on '{Name}' failed in its IK pass: {ex}");
        }
    }

    private void SolveLookAt(HumanoidRig rig)
    {
        if (_lookWeight <= 0f)
        {
            return;
        }

        var eye = rig.GetBoneTransform(HumanBone.Head);
        // Without a head the neck serves as the point that looks; the head's own turn is then
        // skipped.
        if (eye == null)
        {
            eye = rig.GetBoneTransform(HumanBone.Neck);
        }

        if (eye == null)
        {
            return;
        }

        // The clamp maps straight onto the allowed angle: 0.25 gives 135 degrees.
        var maxDegrees = 180f * (1f - _lookClamp);
        var reference = Transform.Forward;
        // With all weights at 1 the spine takes 0.4 of the turn, the chest half of the remaining
        // 0.6, the neck 0.4 of the remaining 0.3 and the head the last 0.18. With a body share of
        // 0 the neck takes 0.4 and the head 0.6.
        var body = _lookWeight * _lookBody;
        var head = _lookWeight * _lookHead;

        // Each bone takes its share of what is left of the turn, from the hips up; the head finishes it.
        Turn(rig, HumanBone.Spine, eye, body * 0.4f, reference, maxDegrees);
        Turn(rig, HumanBone.Chest, eye, body * 0.5f, reference, maxDegrees);
        Turn(rig, HumanBone.Neck, eye, head * 0.4f, reference, maxDegrees);
        Turn(rig, HumanBone.Head, eye, head, reference, maxDegrees);
    }

    private void Turn(HumanoidRig rig, HumanBone bone, Transform eye, float weight, Vector3 reference, float maxDegrees)
    {
        var t = rig.GetBoneTransform(bone);
        // A missing bone is passed over; its share is still left of the turn and falls to the
        // bones after it.
        if (weight > 0f && t != null)
        {
            IKSolver.LookAt(t, eye, _lookAtPosition, weight, reference, maxDegrees);
        }
    }

    private void SolveLimb(HumanoidRig rig, AvatarIKGoal goal, HumanBone upper, HumanBone lower, HumanBone end, Vector3 bend)
    {
        var g = (int)goal;
        // Either weight alone is enough, so a hand can be turned without being moved.
        if (_goalPositionWeight[g] <= 0f && _goalRotationWeight[g] <= 0f)
        {
            return;
        }

        var a = rig.GetBoneTransform(upper);
        var b = rig.GetBoneTransform(lower);
        var c = rig.GetBoneTransform(end);
        // The solver needs the whole chain, so a limb lacking one of its three bones stays as
        // animated.
        if (a == null || b == null || c == null)
        {
            return;
        }

        IKSolver.SolveTwoBone(a, b, c, _goalPosition[g], _goalPositionWeight[g], _goalRotation[g], _goalRotationWeight[g], bend);
    }

    private static HumanBone EndBone(AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.LeftFoot => HumanBone.LeftFoot,
        AvatarIKGoal.RightFoot => HumanBone.RightFoot,
        AvatarIKGoal.LeftHand => HumanBone.LeftHand,
        _ => HumanBone.RightHand,
    };

    /// <summary>
    /// Weights are held within 0 to 1, and a non-finite one counts as 0, which turns its effect
    /// off.
    /// </summary>
    private static float Unit(float w) => float.IsFinite(w) ? Math.Clamp(w, 0f, 1f) : 0f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

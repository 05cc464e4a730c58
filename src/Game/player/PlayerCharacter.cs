/*
 * Builds the model and its first-person copy at start, then keeps both under the player every
 * frame. OnFrame runs Place, Views, Muzzle and Animate in that order, so placement works with the
 * angles Animate left on the frame before. The model is the master: the copy takes its position,
 * rotation and scale, and the Set helpers write parameters to both unless told to write to the
 * model alone. SelectCurrentWeapon exchanges the gun, the controller and the references into the
 * gun together. Without a walker or an arsenal the component disables itself.
 */
using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Player;

/// <summary>
/// The player's full body. In the third-person view the model is the player seen from outside, holding the gun in
/// his hands; in the first-person view a copy of it (head and upper arms shrunk away) is what he sees looking down,
/// while the model itself only casts his shadow. Feeds both bodies' controllers the movement, stance and arm
/// states, and bends the model's spine and chest after the look's pitch and its head after the look's yaw.
/// </summary>
[RunOrder(RunOrders.WeaponPose + 10)]
public sealed partial class PlayerCharacter : Behaviour
{
    /// <summary>The layer of the first-person weapon models, hidden from the camera in the third-person view.</summary>
    public const int ViewModelLayer = 9;

    /// <summary>The layer of the visible body: drawn in first person, hit by nothing.</summary>
    public const int VisibleBodyLayer = LayerNames.TransparentFX;

    /// <summary>
    /// When false, first person shows neither the copy nor the model's shadow, and the model is
    /// placed as in the third-person view.
    /// </summary>
    public bool displayVisibleBody = true;
    public float tpMeshScale = 1f;

    /// <summary>Visible body: offsets along the player's forward direction per stance (metres).</summary>
    public float modelForward = -0.3f;
    public float modelForwardSprint = -0.5f;
    public float modelForwardCrouch = -0.3f;
    /// <summary>
    /// Used both lying prone and swimming.
    /// </summary>
    public float modelForwardDown = -0.3f;

    /// <summary>Visible body: height below the feet per stance (metres); the model's feet stand on the ground.</summary>
    public float modelUpFP;
    public float modelUpCrouch;
    public float modelUpCrouchUnarmed;
    public float modelUpRun;
    /// <summary>
    /// Sideways shift in a sprint, applied against the strafe: input toward positive X moves the
    /// body toward negative X.
    /// </summary>
    public float sprintStrafeRight = 0.1f;

    /// <summary>Visible body pitch per stance, degrees.</summary>
    public float modelPitch;
    public float modelPitchCrouch;
    public float modelPitchRun;
    public float modelStandScale = 1f;
    public float modelCrouchScale = 1f;
    /// <summary>
    /// The yaw offsets here turn the first-person body relative to its target yaw; the third-person
    /// view does not apply them.
    /// </summary>
    public float forwardYawAng;
    public float idleYawAng;
    public float idleYawAngUnarmed;
    public float yawAngUnarmedCrouchStrafe = -25f;
    /// <summary>
    /// Resting rate at which the third-person yaw closes on its target. Animate raises the rate in
    /// use to as much as 36 and lets it fall back to this.
    /// </summary>
    public float slerpSpeed = 14f;
    public float boneSpeed = 4f;
    public float inputSmoothingSpeed = 4f;
    /// <summary>
    /// Seconds the weapon stays raised after a shot. Swimming and turning use fractions of it (0.4
    /// or 0.5), and a melee attack scales it by offhandMeleeTime.
    /// </summary>
    public float fireUpTime = 2f;
    public float fireShotTime = 0.4f;
    public float headRotation = 0.7f;
    public float headRotationCrouch = 0.4f;
    /// <summary>
    /// Also handed to PlayerBodyAnimator when a controller is chosen, while Animate reads it live.
    /// A change during play reaches the controller at the next SetBodyController, and until then
    /// the two can disagree.
    /// </summary>
    public float proneTransitionLength = 0.7f;
    public float reloadDurationRifle = 2.25f;
    public float reloadDurationPistol = 1f;
    public float reloadDurationShotgun = 1f;
    public float switchDuration = 0.3f;
    public float offhandMeleeTime = 0.14f;
    public float arrowVisibleDelay = 0.4f;
    public bool fpTorsoAlwaysAims;

    /// <summary>Spine (first of each pair) and chest bend per degree of look pitch: standing, prone, bow.</summary>
    public Vector3 mLookAng = new(-0.42f, 0f, 0f);
    public Vector3 mLookAng2 = new(-0.36f, 0f, 0f);
    public Vector3 mLookAngProne = new(-0.25f, 0f, 0f);
    public Vector3 mLookAngProne2 = new(-0.2f, 0f, 0f);
    public Vector3 mLookAngBow = new(-0.42f, 0f, 0f);
    public Vector3 mLookAngBow2 = new(-0.36f, 0f, 0f);

    /// <summary>Extra head turn while aiming or firing (0 for pistols).</summary>
    public float aimOffset = 10f;

    /// <summary>
    /// The arsenal and the walker must be set before OnStarted. The player and the two cameras may
    /// be null: without a player the body counts as alive, without a camera control it stays in
    /// first person.
    /// </summary>
    public PlayerWeapons? weapons;
    public FPSRigidBodyWalker? walker;
    public FPSPlayer? player;
    public CameraControl? cameraControl;
    public Camera? mainCamera;

    public SoldierFigure? model { get; private set; }
    public GameObject? fpBodyObj { get; private set; }
    public Animator? anim { get; private set; }
    public Animator? fpBodyAnim { get; private set; }
    public Transform? headBone { get; private set; }
    public Transform? chestBone { get; private set; }
    public Transform? spineBone { get; private set; }

    /// <summary>The weapon number whose model the body holds now (negated during an off-hand throw; −1 before the first).</summary>
    public int lastWeapon { get; private set; } = -1;

    /// <summary>
    /// The model's yaw in world degrees. It carries over between frames, since the third-person
    /// view eases it from its last value.
    /// </summary>
    private float _yaw;
    /// <summary>
    /// Null until the first Views call, so that call applies the shadows and camera masks whichever
    /// view the game starts in.
    /// </summary>
    private bool? _tpModeState;
    private MeshRenderer? _tpFlash;
    /// <summary>
    /// The shot count last seen; Animate takes a difference from it as a shot.
    /// </summary>
    private int _lastShots;

    // Gathered once at start: the parameters and the visible body's renderers are written every frame.
    private MeshRenderer[] _fpBodyRenderers = [];
    /// <summary>
    /// An entry is null when that body has no animator; the loops over these arrays skip it.
    /// </summary>
    private Animator?[] _bothAnims = [];
    private Animator?[] _modelAnim = [];
    private Transform? _tpMuzzle;

    protected override void OnStarted()
    {
        // Nothing is built in this case, so model stays null and SelectCurrentWeapon and
        // OnAfterFrame return at once.
        if (walker == null || weapons == null)
        {
            Log.Warning("The player's body has no walker or arsenal to follow; it stays hidden.");
            Enabled = false;
            return;
        }

        // A separate object, not a child of the player: Place gives it a world position and yaw
        // that may lag behind him.
        var root = new GameObject("Player Model") { Layer = LayerNames.PlayerBody };
        root.Transform.Position = Feet();
        model = SoldierFigure.Build(root, SoldierLook.Friendly, null, layer: LayerNames.PlayerBody);
        anim = model.Animator;
        if (anim != null)
        {
            // Place moves the body; root motion from the clips would add a second movement to it.
            anim.ApplyRootMotion = false;
        }

        headBone = model.Rig.GetBoneTransform(HumanBone.Head);
        if (headBone == null)
        {
            Log.Error("<color=red>Player model avatar error:</color> Please check your player character setup and animator avatar reference.");
        }
        else
        {
            // Looked up when the head was found. Without a head all three bones stay null and
            // OnAfterFrame bends nothing.
            chestBone = model.Rig.GetBoneTransform(HumanBone.Chest);
            spineBone = model.Rig.GetBoneTransform(HumanBone.Spine);
        }

        // The capsule is the player's hit box; the body's parts must not block his own rays or movement.
        foreach (var c in root.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            c.Enabled = false;
        }

        // Hides meshes this object already carries on the body layer, which would otherwise show
        // together with the new model.
        HideStandIn();

        // The visible body: a copy of the whole model without its gun, neck, head and upper arms.
        fpBodyObj = EngineObject.Instantiate(root);
        fpBodyObj.Name = "Visible Body";
        foreach (var c in fpBodyObj.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            Destroy(c);
        }

        SetLayer(fpBodyObj.Transform, VisibleBodyLayer);
        // Gathered once, which holds because the guns armed later go to the model and not to this
        // copy.
        _fpBodyRenderers = fpBodyObj.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        foreach (var r in _fpBodyRenderers)
        {
            r.ShadowMode = ShadowMode.Off;
        }

        var fpFigure = fpBodyObj.GetComponent<SoldierFigure>();
        fpBodyAnim = fpBodyObj.GetComponent<Animator>();
        if (fpBodyAnim != null)
        {
            fpBodyAnim.ApplyRootMotion = false;
        }

        // Must be filled before SetBodyController and SelectCurrentWeapon below, which reach the
        // animators through these arrays.
        _bothAnims = [anim, fpBodyAnim];
        _modelAnim = [anim];

        if (fpFigure != null)
        {
            foreach (var bone in new[] { HumanBone.Neck, HumanBone.Head, HumanBone.LeftUpperArm, HumanBone.RightUpperArm })
            {
                if (fpFigure.Rig.GetBoneTransform(bone) is { } t && t != null)
                {
                    // Scaling a bone shrinks what hangs from it, so the forearms and hands go with
                    // the upper arms. The scale is tiny instead of zero, which keeps the transform
                    // invertible.
                    t.LocalScale = new Vector3(0.0001f);
                }
            }
        }
        else
        {
            Log.Error("<color=red>Player model avatar error:</color> Please check your player character setup and animator avatar reference.");
        }

        // Starts the eased values at their resting places, so the first frames do not slide in
        // from zero.
        _yaw = Quat.ToEuler(walker.Transform.Rotation).Y;
        modelForwardAmt = modelForward;
        modelScaleAmt = modelStandScale;
        tempBodyPosition = Feet();
        slerpSpeedAmt = slerpSpeed;
        boneSpeedAmt = boneSpeed;
        tpModeState = cameraControl != null && cameraControl.thirdPersonActive;
        // Both bodies need a controller even if no weapon is current yet; SelectCurrentWeapon
        // returns early in that case.
        SetBodyController(null);

        // Each weapon fires its triggers ("Fire", the reloads) on the model's controller.
        foreach (var weapon in weapons.weaponOrder)
        {
            if (weapon != null)
            {
                weapon.PlayerModelAnim = anim;
            }
        }

        SelectCurrentWeapon();
    }

    /// <summary>
    /// The walker's X and Z with the height of his soles, since his own position is not at ground
    /// level. Without a walker it is this object's position.
    /// </summary>
    private Vector3 Feet() => walker == null ? Transform.Position : new Vector3(walker.Transform.Position.X, walker.FootLevel, walker.Transform.Position.Z);

    private void HideStandIn()
    {
        // Touches the PlayerBody layer alone, so other meshes below this object stay visible.
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.GameObject.Layer == LayerNames.PlayerBody)
            {
                r.Enabled = false;
            }
        }
    }

    /// <summary>
    /// Children do not take over a parent's layer, so the whole tree is walked.
    /// </summary>
    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        foreach (var child in t.Children)
        {
            SetLayer(child, layer);
        }
    }

    /// <summary>Both bodies play the controller of the held weapon's hold.</summary>
    private void SetBodyController(WeaponModel? kind)
    {
        // Empty hands (null) use the knife's controller. The choice also depends on the model's
        // height and the length of the prone transition.
        var controller = PlayerBodyAnimator.For(kind ?? WeaponModel.Knife, model != null ? model.Height : SoldierHold.ReferenceHeight, proneTransitionLength);
        foreach (var a in _bothAnims)
        {
            // A body already playing this controller is left as it is, so its animation is not
            // disturbed.
            if (a != null && a.Controller != controller)
            {
                a.Controller = controller;
            }
        }
    }

    /// <summary>Puts the current weapon's model in the body's hands when the weapon changed.</summary>
    public void SelectCurrentWeapon()
    {
        // Arms calls this every frame in which the hands may change, so it must cost little when
        // the weapon is the same. The comparison with lastWeapon ends it then; a negative
        // lastWeapon matches no held weapon and lets it through.
        if (model == null || weapons == null)
        {
            return;
        }

        var current = weapons.CurrentWeaponBehaviorComponent;
        if (current == null || current.weaponNumber == lastWeapon)
        {
            return;
        }

        // A dead body keeps its hands empty: Die has hidden the gun, and arming would bring one
        // back.
        if (deadState)
        {
            return;
        }

        lastWeapon = current.weaponNumber;
        // Kind is null both for an unarmed weapon and for one without a GunModel below it.
        var kind = current.unarmed ? null : CareerGunModel(current);
        var gun = model.Arm(kind);
        SetBodyController(kind);
        // Set after the controller, because SetInt writes only parameters that the animator has at
        // that moment.
        SetInt("WeaponType", current.tpWeaponAnimType);
        // These three point into the previous gun. They are cleared before the new one is
        // examined, since a gun may lack a muzzle or an arrow.
        _tpFlash = null;
        _tpMuzzle = gun != null ? gun.Muzzle : null;
        arrowModel = null;
        if (gun != null && kind == WeaponModel.Bow)
        {
            // The nocked arrow: its nock on the bow's string, shown while a pull holds it there.
            var arrow = GunModels.Build(WeaponModel.Arrow, gun.Transform);
            var bowNock = GunModels.PointPosition(WeaponModel.Bow, GunPoint.Nock) ?? Vector3.Zero;
            var arrowNock = GunModels.PointPosition(WeaponModel.Arrow, GunPoint.Nock) ?? Vector3.Zero;
            // Shifts the arrow so that both nocks meet: a bow nock at z 0.1 and an arrow nock at z
            // -0.4 give an offset of 0.5. A model without the point counts as having it at its
            // origin.
            arrow.Transform.LocalPosition = bowNock - arrowNock;
            arrow.GameObject.SetActive(false);
            arrowModel = arrow.GameObject;
        }

        if (gun != null)
        {
            // Done once the arrow hangs below the gun, so it gets the layer too. The flash is made
            // later and sets its own.
            SetLayer(gun.Transform, LayerNames.PlayerBody);
            if (current.view != null)
            {
                current.view.shellEjectPositionTP = gun.ShellEject;
            }

            if (gun.Muzzle != null)
            {
                _tpFlash = MeshRenderer.CreatePrimitive(PrimitiveType.Sphere, "Muzzle Flash TP", new Color(1f, 0.8f, 0.35f));
                _tpFlash.GameObject.Layer = LayerNames.PlayerBody;
                _tpFlash.Transform.SetParent(gun.Muzzle, false);
                _tpFlash.Transform.LocalPosition = new Vector3(0f, 0f, 0.06f);
                _tpFlash.Transform.LocalScale = new Vector3(0.1f, 0.1f, 0.22f);
                _tpFlash.Material = new Material("Muzzle Flash TP") { Color = new Color(1f, 0.78f, 0.3f, 0.9f), Unlit = true, Blend = BlendMode.Additive };
                _tpFlash.ShadowMode = ShadowMode.Off;
                _tpFlash.Enabled = false;
            }

            // The new gun's renderers follow the view's shadow rule from the start.
            var thirdPerson = cameraControl != null && cameraControl.thirdPersonActive;
            foreach (var r in gun.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                r.ShadowMode = thirdPerson ? ShadowMode.On : ShadowMode.ShadowsOnly;
                // The flash hangs below the gun, so this loop finds it as well; its visibility
                // belongs to Muzzle.
                if (r != _tpFlash)
                {
                    r.Enabled = thirdPerson || displayVisibleBody;
                }
            }
        }
    }

    private static WeaponModel? CareerGunModel(WeaponBehavior w)
    {
        // Returns the kind of the first GunModel below the weapon, inactive ones included, or null
        // when there is none.
        foreach (var r in w.GetComponentsInChildren<GunModel>(includeInactive: true))
        {
            return r.Kind;
        }

        return null;
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        var sdt = Time.SmoothDeltaTime;
        // Stopped time skips the whole update and leaves the body as it stands. The tests on the
        // two time steps also keep a zero step out of the smoothing.
        if (model == null || walker == null || weapons == null || anim == null || fpBodyAnim == null || Time.TimeScale <= 0f || dt <= 0f || sdt <= 0f)
        {
            return;
        }

        var thirdPerson = cameraControl != null && cameraControl.thirdPersonActive;
        var weapon = weapons.CurrentWeaponBehaviorComponent;
        // The flag matters because a throw also makes lastWeapon negative, and the gun must stay
        // away until it ends.
        if (lastWeapon < 0 && !offhandState)
        {
            // The first weapon shows at once; later ones when the switch pose lowers the arms.
            SelectCurrentWeapon();
        }

        // Place also sets fpBodyHidden, which Views reads right after it. Animate comes last and
        // prepares the angles for the next Place.
        Place(thirdPerson, weapon, sdt);
        Views(thirdPerson);
        Muzzle(thirdPerson, weapon);
        Animate(thirdPerson, weapon, dt, sdt);
    }

    private void Place(bool thirdPerson, WeaponBehavior? weapon, float sdt)
    {
        var w = walker!;
        var root = model!.Transform;
        var playerYaw = Quat.ToEuler(w.Transform.Rotation).Y;
        // Built from yaw alone, so the forward and sideways offsets stay level.
        var forward = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, playerYaw, 0f));
        var right = Vector3.Transform(Vector3.UnitX, Quat.Euler(0f, playerYaw, 0f));
        var unarmed = weapon == null || weapon.unarmed;
        var lerpSpeed = cameraControl != null ? cameraControl.lerpSpeedAmt : 0f;
        // The two turn angles come from the Animate call of the previous frame.
        var targetYaw = swimFireAngAmt + bodyAngAmt + playerYaw;
        // Seen from outside, the model trails the feet with eased position and yaw, and no stance
        // offsets or pitch apply.
        if (thirdPerson || !displayVisibleBody)
        {
            modelScaleAmt = tpMeshScale;
            tempBodyPosition = Follow(tempBodyPosition, Feet(), lerpSpeed, sdt);
            _yaw = Mathx.LerpAngle(_yaw, targetYaw, sdt * slerpSpeedAmt);
            root.Position = tempBodyPosition;
            root.Rotation = Quat.Euler(0f, _yaw, 0f);
            modelPitchAmt = 0f;
        }
        else
        {
            var dt = Time.DeltaTime;
            var sprinting = w.canRun && w.moving;
            // The first matching stance wins. Each eases the offsets toward its own values and
            // leaves out those it does not use, which then keep what they had.
            if (w.crouched)
            {
                rotAngleAmt = Mathx.MoveTowards(rotAngleAmt, unarmed && MathF.Abs(w.inputX) > 0.1f ? yawAngUnarmedCrouchStrafe : 0f, 100f * dt);
                modelForwardAmt = Mathx.Lerp(modelForwardAmt, modelForwardCrouch, sdt);
                modelPitchAmt = Mathx.MoveTowards(modelPitchAmt, modelPitchCrouch, 32f * dt);
                modelUpAmt = Mathx.MoveTowards(modelUpAmt, unarmed ? modelUpCrouchUnarmed : modelUpCrouch, 8f * dt);
                modelScaleAmt = Mathx.MoveTowards(modelScaleAmt, modelCrouchScale, dt);
            }
            else if (w.prone || w.swimming)
            {
                rotAngleAmt = Mathx.MoveTowards(rotAngleAmt, 0f, 100f * dt);
                modelForwardAmt = Mathx.MoveTowards(modelForwardAmt, modelForwardDown, 10f * dt);
                StandingHeight(dt);
            }
            else if (sprinting)
            {
                rotAngleAmt = Mathx.MoveTowards(rotAngleAmt, 0f, 100f * dt);
                // See sprintStrafeRight: with the default 0.1, input above 0.1 gives -0.1 and
                // input below -0.1 gives 0.1.
                var side = w.inputX < -0.1f ? sprintStrafeRight : w.inputX > 0.1f ? -sprintStrafeRight : 0f;
                modelRightAmt = Mathx.Lerp(modelRightAmt, side, 7f * sdt);
                modelForwardAmt = Mathx.Lerp(modelForwardAmt, modelForwardSprint, sdt);
                modelPitchAmt = Mathx.MoveTowards(modelPitchAmt, modelPitchRun, 32f * dt);
                modelUpAmt = Mathx.MoveTowards(modelUpAmt, modelUpRun, 8f * dt);
                modelScaleAmt = Mathx.MoveTowards(modelScaleAmt, modelStandScale, dt);
            }
            else
            {
                if (w.moving)
                {
                    rotAngleAmt = Mathx.MoveTowards(rotAngleAmt, forwardYawAng, 100f * dt);
                }
                else
                {
                    var idleYawAngAmt = unarmed ? idleYawAngUnarmed : idleYawAng;
                    var turning = facingAngleDelta;
                    // Turning on the spot, the body lags behind the look: a negative turn swings
                    // it 40 degrees the other way, a positive one 20, at 200 degrees per second.
                    // When the look rests it returns to the idle yaw at half that rate.
                    rotAngleAmt = turning < -0.4f ? Mathx.MoveTowards(rotAngleAmt, idleYawAngAmt + 40f, 200f * dt)
                        : turning > 0.4f ? Mathx.MoveTowards(rotAngleAmt, idleYawAngAmt - 20f, 200f * dt)
                        : Mathx.MoveTowards(rotAngleAmt, idleYawAngAmt, 100f * dt);
                }

                modelForwardAmt = Mathx.Lerp(modelForwardAmt, modelForward, sdt);
                StandingHeight(dt);
            }

            if (!sprinting)
            {
                modelRightAmt = Mathx.Lerp(modelRightAmt, 0f, 7f * sdt);
            }

            // Straight after a switch back from the third-person view the body snaps under the player, then shows.
            var switchedLately = cameraControl != null && Time.TimeSinceStart < cameraControl.tpswitchTime + 0.001f && !sprinting;
            // At 0.0001 Follow skips its smoothing and returns the target, which makes the snap.
            // In a sprint the normal smoothing stays.
            modelPosSmoothSpeed = switchedLately ? 0.0001f : lerpSpeed;
            fpBodyHidden = switchedLately;
            // A positive modelUpAmt lowers the body, since it is subtracted from the feet.
            var target = Feet() - new Vector3(0f, modelUpAmt, 0f);
            tempBodyPosition = Follow(tempBodyPosition, target, modelPosSmoothSpeed, sdt);
            // Unlike the third-person yaw this is set directly, so the body seen when looking down
            // keeps up with the look.
            _yaw = targetYaw + rotAngleAmt;
            // The offsets are added to the result and not stored in tempBodyPosition. Stored, they
            // would enter the next frame's smoothing and mix with the follow.
            root.Position = tempBodyPosition + (forward * modelForwardAmt) + (right * modelRightAmt);
            root.Rotation = Quat.Euler(modelPitchAmt, _yaw, 0f);
        }

        root.LocalScale = new Vector3(modelScaleAmt);
        if (fpBodyObj != null)
        {
            // The copy is not below the model in the hierarchy, so it is moved along by hand.
            fpBodyObj.Transform.Position = root.Position;
            fpBodyObj.Transform.Rotation = root.Rotation;
            fpBodyObj.Transform.LocalScale = root.LocalScale;
        }
    }

    /// <summary>
    /// Shared by the standing, prone and swimming stances, which differ in forward offset and yaw
    /// but not in height, pitch or scale.
    /// </summary>
    private void StandingHeight(float dt)
    {
        modelPitchAmt = Mathx.MoveTowards(modelPitchAmt, modelPitch, 32f * dt);
        modelUpAmt = Mathx.MoveTowards(modelUpAmt, modelUpFP, 8f * dt);
        modelScaleAmt = Mathx.MoveTowards(modelScaleAmt, modelStandScale, dt);
    }

    /// <summary>
    /// The velocity of the smoothing lives in dampvel and is shared by both views. A smooth time of
    /// 0.0001 or less, as without a camera control, puts the body straight on the target.
    /// </summary>
    private Vector3 Follow(Vector3 current, Vector3 target, float smoothTime, float sdt) =>
        smoothTime <= 0.0001f ? target : Vec.SmoothDamp(current, target, ref dampvel, smoothTime, float.PositiveInfinity, sdt);

    private void Views(bool thirdPerson)
    {
        var root = model!.Transform;
        if (fpBodyObj != null)
        {
            // Dead, the view drops to the ground: the body seen when looking down would show its limbs through it.
            var showFp = !thirdPerson && displayVisibleBody && !fpBodyHidden && !deadState;
            // Repeated every frame because death and the frame after a view switch change the
            // answer without a change of view.
            foreach (var r in _fpBodyRenderers)
            {
                if (r != null)
                {
                    r.Enabled = showFp;
                }
            }
        }

        // Shadows and visibility change once per change of view.
        if (_tpModeState == thirdPerson)
        {
            return;
        }

        _tpModeState = thirdPerson;
        tpModeState = thirdPerson;
        foreach (var r in root.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            r.ShadowMode = thirdPerson ? ShadowMode.On : ShadowMode.ShadowsOnly;
            if (r != _tpFlash)
            {
                r.Enabled = thirdPerson || displayVisibleBody;
            }
        }

        // The first-person weapon is hidden in the third-person view: by its own camera when it has one.
        var weaponCamera = cameraControl != null && cameraControl.ironsights != null ? cameraControl.ironsights.weaponCamera : null;
        if (weaponCamera != null)
        {
            weaponCamera.Enabled = !thirdPerson;
        }

        if (mainCamera != null)
        {
            var bodyBit = 1 << LayerNames.PlayerBody;
            // Zero when a weapon camera exists, which leaves that layer's bit in the main mask
            // untouched. Without one the bit 1 << 9 = 512 is cleared in third person and set again
            // in first, while the body layer's bit goes the other way.
            var viewBit = weaponCamera != null ? 0 : 1 << ViewModelLayer;
            var mask = mainCamera.CullingMask;
            mainCamera.CullingMask = thirdPerson ? (mask | bodyBit) & ~viewBit : (mask & ~bodyBit) | viewBit;
        }
    }

    private void Muzzle(bool thirdPerson, WeaponBehavior? weapon)
    {
        // The muzzle light glows at whichever gun the camera sees.
        var view = weapon != null ? weapon.view : null;
        if (weapon != null && view != null && view.muzzleLight != null)
        {
            // A body gun without a muzzle falls back to the first-person weapon's muzzle. The
            // light is moved only when its parent differs, so it changes over once per view or
            // weapon change.
            var holder = thirdPerson && _tpMuzzle != null ? _tpMuzzle : weapon.muzzle;
            var lightT = view.muzzleLight.Transform;
            if (holder != null && lightT.Parent != holder)
            {
                lightT.SetParent(holder, false);
                lightT.LocalPosition = new Vector3(0f, 0f, 0.1f);
            }
        }

        if (_tpFlash != null)
        {
            // Copies the on and off of the first-person flash, so both views flash at the same
            // time.
            _tpFlash.Enabled = thirdPerson && view != null && view.muzzleFlash != null && view.muzzleFlash.Enabled;
        }
    }

    private void SetFloat(string name, float value, float damp = 0f)
    {
        foreach (var a in _bothAnims)
        {
            // Controllers differ in the parameters they have, so a missing name is passed over; a
            // misspelt one is too, without a warning.
            if (a != null && a.HasParameter(name))
            {
                if (damp > 0f)
                {
                    a.SetFloat(name, value, damp, Time.DeltaTime);
                }
                else
                {
                    a.SetFloat(name, value);
                }
            }
        }
    }

    /// <summary>
    /// With modelOnly the copy is left out, as for the arm states: its upper arms are shrunk away.
    /// </summary>
    private void SetInt(string name, int value, bool modelOnly = false)
    {
        foreach (var a in modelOnly ? _modelAnim : _bothAnims)
        {
            if (a != null && a.HasParameter(name))
            {
                a.SetInteger(name, value);
            }
        }
    }

    private void SetBool(string name, bool value, bool modelOnly = false)
    {
        foreach (var a in modelOnly ? _modelAnim : _bothAnims)
        {
            if (a != null && a.HasParameter(name))
            {
                a.SetBool(name, value);
            }
        }
    }

    private void SetTrigger(string name, bool modelOnly = false)
    {
        foreach (var a in modelOnly ? _modelAnim : _bothAnims)
        {
            if (a != null && a.HasParameter(name))
            {
                a.SetTrigger(name);
            }
        }
    }

    private void ResetTrigger(string name)
    {
        foreach (var a in _bothAnims)
        {
            if (a != null && a.HasParameter(name))
            {
                a.ResetTrigger(name);
            }
        }
    }
}

using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Player;

/// <summary>
/// The player's full body. In the third-person view the model is the player seen from outside, holding the gun in
/// his hands; in the first-person view a copy of it (head and upper arms shrunk away) is what he sees looking down,
/// while the model itself only casts his shadow.
/// </summary>
[RunOrder(RunOrders.WeaponPose + 10)]
public sealed class PlayerCharacter : Behaviour
{
    /// <summary>The layer of the first-person weapon models, hidden from the camera in the third-person view.</summary>
    public const int ViewModelLayer = 9;

    /// <summary>The layer of the visible body: drawn in first person, hit by nothing.</summary>
    public const int VisibleBodyLayer = LayerNames.TransparentFX;

    public bool displayVisibleBody = true;
    public float tpMeshScale = 1f;
    public float modelForward = -0.3f;
    public float modelForwardSprint = -0.5f;
    public float modelForwardCrouch = -0.3f;
    public float modelCrouchScale = 0.72f;
    public float slerpSpeed = 14f;
    public float fireUpTime = 2f;
    public float tpswitchTime;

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

    /// <summary>The weapon number whose model the body holds now (−1 before the first).</summary>
    public int lastWeapon { get; private set; } = -1;

    private float _yaw;
    private float _modelScaleAmt = 1f;
    private float _modelForwardAmt;
    private int _lastShots;
    private float _fireTime = -32f;
    private bool? _tpModeState;
    private MeshRenderer? _tpFlash;
    private bool _deadState;

    protected override void OnStarted()
    {
        if (walker == null || weapons == null)
        {
            Log.Warning("The player's body has no walker or arsenal to follow; it stays hidden.");
            Enabled = false;
            return;
        }

        var root = new GameObject("Player Model") { Layer = LayerNames.PlayerBody };
        root.Transform.Position = Feet();
        model = SoldierFigure.Build(root, SoldierLook.Friendly, null, layer: LayerNames.PlayerBody);
        anim = model.Animator;
        if (anim != null)
        {
            anim.ApplyRootMotion = false;
        }

        headBone = model.Rig.GetBoneTransform(HumanBone.Head);
        if (headBone == null)
        {
            Log.Error("<color=red>Player model avatar error:</color> Please check your player character setup and animator avatar reference.");
        }

        // The capsule is the player's hit box; the body's parts must not block his own rays or movement.
        foreach (var c in root.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            c.Enabled = false;
        }

        HideStandIn();

        // The visible body: a copy of the whole model without its gun, neck, head and upper arms.
        fpBodyObj = EngineObject.Instantiate(root);
        fpBodyObj.Name = "Visible Body";
        foreach (var c in fpBodyObj.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            Destroy(c);
        }

        SetLayer(fpBodyObj.Transform, VisibleBodyLayer);
        foreach (var r in fpBodyObj.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            r.ShadowMode = ShadowMode.Off;
        }

        var fpFigure = fpBodyObj.GetComponent<SoldierFigure>();
        fpBodyAnim = fpBodyObj.GetComponent<Animator>();
        if (fpFigure != null)
        {
            foreach (var bone in new[] { HumanBone.Neck, HumanBone.Head, HumanBone.LeftUpperArm, HumanBone.RightUpperArm })
            {
                if (fpFigure.Rig.GetBoneTransform(bone) is { } t && t != null)
                {
                    t.LocalScale = new Vector3(0.0001f);
                }
            }
        }

        _yaw = Quat.ToEuler(walker.Transform.Rotation).Y;
        _modelForwardAmt = modelForward;
    }

    private Vector3 Feet() => walker == null ? Transform.Position : new Vector3(walker.Transform.Position.X, walker.FootLevel, walker.Transform.Position.Z);

    private void HideStandIn()
    {
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.GameObject.Layer == LayerNames.PlayerBody)
            {
                r.Enabled = false;
            }
        }
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        foreach (var child in t.Children)
        {
            SetLayer(child, layer);
        }
    }

    /// <summary>Puts the current weapon's model in the body's hands when the weapon changed.</summary>
    public void SelectCurrentWeapon()
    {
        if (model == null || weapons == null)
        {
            return;
        }

        var current = weapons.CurrentWeaponBehaviorComponent;
        var number = current != null ? current.weaponNumber : 0;
        if (number == lastWeapon || current == null)
        {
            return;
        }

        lastWeapon = number;
        var kind = current.unarmed ? null : CareerGunModel(current);
        var gun = model.Arm(kind);
        _tpFlash = null;
        if (gun != null)
        {
            SetLayer(gun.Transform, LayerNames.PlayerBody);
            current.shellEjectPositionTP = gun.ShellEject;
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
        }
    }

    private static WeaponModel? CareerGunModel(WeaponBehavior w)
    {
        foreach (var r in w.GetComponentsInChildren<GunModel>(includeInactive: true))
        {
            return r.Kind;
        }

        return null;
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (model == null || walker == null || weapons == null || Time.TimeScale <= 0f || dt <= 0f)
        {
            return;
        }

        var thirdPerson = cameraControl != null && cameraControl.thirdPersonActive;
        var w = walker;
        var alive = player == null || player.hitPoints >= 1f;
        SelectCurrentWeapon();
        var weapon = weapons.CurrentWeaponBehaviorComponent;

        // Placement: feet under the player, turned toward his yaw.
        var targetYaw = Quat.ToEuler(w.Transform.Rotation).Y;
        _yaw = Mathx.LerpAngle(_yaw, targetYaw, Time.SmoothDeltaTime * slerpSpeed);
        var forward = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, targetYaw, 0f));
        var root = model.Transform;
        if (thirdPerson || !displayVisibleBody)
        {
            _modelScaleAmt = Mathx.MoveTowards(_modelScaleAmt, tpMeshScale, dt);
            root.Position = Feet();
        }
        else
        {
            var targetForward = w.crouched ? modelForwardCrouch : w.canRun ? modelForwardSprint : modelForward;
            _modelForwardAmt = Mathx.Lerp(_modelForwardAmt, targetForward, Time.SmoothDeltaTime * 7f);
            _modelScaleAmt = Mathx.MoveTowards(_modelScaleAmt, w.crouched ? modelCrouchScale : 1f, dt);
            root.Position = Feet() + (forward * _modelForwardAmt);
        }

        root.Rotation = Quat.Euler(0f, _yaw, 0f);
        root.LocalScale = new Vector3(_modelScaleAmt);

        if (fpBodyObj != null)
        {
            fpBodyObj.Transform.Position = root.Position;
            fpBodyObj.Transform.Rotation = root.Rotation;
            fpBodyObj.Transform.LocalScale = root.LocalScale;
            var showFp = !thirdPerson && displayVisibleBody && Time.TimeSinceStart > tpswitchTime + 0.001f;
            foreach (var r in fpBodyObj.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                r.Enabled = showFp;
            }
        }

        // Shadows and visibility change once per change of view.
        if (_tpModeState != thirdPerson)
        {
            _tpModeState = thirdPerson;
            foreach (var r in root.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                r.ShadowMode = thirdPerson ? ShadowMode.On : ShadowMode.ShadowsOnly;
                if (r != _tpFlash)
                {
                    r.Enabled = thirdPerson || displayVisibleBody;
                }
            }

            if (mainCamera != null)
            {
                var bodyBit = 1 << LayerNames.PlayerBody;
                var viewBit = 1 << ViewModelLayer;
                var mask = mainCamera.CullingMask;
                mainCamera.CullingMask = thirdPerson ? (mask | bodyBit) & ~viewBit : (mask & ~bodyBit) | viewBit;
            }
        }

        if (weapon != null)
        {
            weapon.muzzActive = true;
            if (weapon.shotsFired != _lastShots)
            {
                _lastShots = weapon.shotsFired;
                _fireTime = Time.TimeSinceStart;
                SetTrigger(SoldierAnimator.Attack);
            }
        }

        // The muzzle light glows at whichever gun the camera sees.
        if (weapon != null && weapon.muzzleLight != null)
        {
            var tpMuzzle = model.Gun != null ? model.Gun.Muzzle : null;
            var holder = thirdPerson && tpMuzzle != null ? tpMuzzle : weapon.muzzle;
            var lightT = weapon.muzzleLight.Transform;
            if (holder != null && lightT.Parent != holder)
            {
                lightT.SetParent(holder, false);
                lightT.LocalPosition = new Vector3(0f, 0f, 0.1f);
            }
        }

        if (_tpFlash != null)
        {
            _tpFlash.Enabled = thirdPerson && weapon != null && weapon.muzzleFlash != null && weapon.muzzleFlash.Enabled;
        }

        // Movement and arm states of the figure's controller.
        var zoomed = player != null && player.zoomed;
        var raised = zoomed || Time.TimeSinceStart - _fireTime < fireUpTime;
        int state;
        if (!alive)
        {
            state = SoldierAnimator.StateIdle;
            if (!_deadState)
            {
                _deadState = true;
                if (model.Gun != null)
                {
                    model.Gun.GameObject.SetActive(false);
                }

                SetBool(SoldierAnimator.Dead, true);
            }
        }
        else if (w.moving && w.canRun)
        {
            state = SoldierAnimator.StateRun;
        }
        else if (raised && weapon != null && !weapon.unarmed)
        {
            state = SoldierAnimator.StateAttack;
        }
        else
        {
            state = w.moving ? SoldierAnimator.StateWalk : SoldierAnimator.StateIdle;
        }

        armsState = state;
        SetInt(SoldierAnimator.AnimState, state);
    }

    /// <summary>The figure's movement/arm state this frame (idle, walk, run, aim).</summary>
    public int armsState { get; private set; }

    private void SetInt(string name, int value)
    {
        foreach (var a in new[] { anim, fpBodyAnim })
        {
            if (a != null && a.HasParameter(name))
            {
                a.SetInteger(name, value);
            }
        }
    }

    private void SetBool(string name, bool value)
    {
        foreach (var a in new[] { anim, fpBodyAnim })
        {
            if (a != null && a.HasParameter(name))
            {
                a.SetBool(name, value);
            }
        }
    }

    private void SetTrigger(string name)
    {
        foreach (var a in new[] { anim, fpBodyAnim })
        {
            if (a != null && a.HasParameter(name))
            {
                a.SetTrigger(name);
            }
        }
    }
}

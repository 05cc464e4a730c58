using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Platform;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// Puts the networked soldier together on a character's root (its figure already built under "Model"): the mover
/// and controller with the first-person camera for the owner, the sync, health, hit boxes and third-person body
/// for everyone, and the lists the local/remote split switches.
/// </summary>
public static class SoldierAssembly
{
    public const string CameraRootName = "CameraRoot";
    public const string HeadName = "Head";
    public const string HeadBobName = "HeadBob";
    public const string HeadTiltName = "HeadTilt";
    public const string CameraShakeName = "CameraShake";
    public const string HeadTargetName = "HeatTarget";
    public const float EyeHeight = 1.62f;

    public static void Build(GameObject root, GameObject model, SoldierFigure? figure)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(model);
        var mover = root.AddComponent<CharacterController>();
        mover.Height = tk_FirstPersonController.StandHeight;
        mover.Radius = 0.35f;
        mover.Center = new Vector3(0f, tk_FirstPersonController.StandHeight * 0.5f, 0f);
        mover.StepOffset = 0.35f;

        // The mover floats its skin clear of the ground: the body stands on the ground itself, on every peer, and
        // the eye is as high above the ground as the body's own eyes.
        var ground = -mover.SkinWidth;
        model.Transform.LocalPosition = new Vector3(0f, ground, 0f);

        // First person: a camera root that lowers for the crouch, a head pivot for the pitch, the camera on it.
        var cameraRoot = new GameObject(CameraRootName);
        cameraRoot.Transform.SetParent(root.Transform, false);
        cameraRoot.Transform.LocalPosition = new Vector3(0f, EyeHeight + ground, 0f);
        // The head bob moves a pivot of its own, so the crouch (camera root) and the pitch (head) keep theirs.
        var bob = new GameObject(HeadBobName);
        bob.Transform.SetParent(cameraRoot.Transform, false);
        bob.AddComponent<tk_HeadBob>();
        // Then the tilt and the shake, each on a pivot of its own for the same reason.
        var tilt = new GameObject(HeadTiltName);
        tilt.Transform.SetParent(bob.Transform, false);
        tilt.AddComponent<tk_TilHead>();
        var shake = new GameObject(CameraShakeName);
        shake.Transform.SetParent(tilt.Transform, false);
        shake.AddComponent<tk_CameraShaker>();
        var head = new GameObject(HeadName);
        head.Transform.SetParent(shake.Transform, false);
        var cam = head.AddComponent<Camera>();
        cam.FieldOfView = 65f;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 400f;
        head.Tag = Camera.MainCameraTag;

        var target = new GameObject(HeadTargetName);
        target.Transform.SetParent(root.Transform, false);
        target.Transform.LocalPosition = new Vector3(0f, tk_PlayerSync.HeadHeight, 10f);

        var settings = root.AddComponent<tk_PlayerSettings>();
        var controller = root.AddComponent<tk_FirstPersonController>();
        controller.HeatRoot = head.Transform;
        controller.CameraRoot = cameraRoot.Transform;
        var damage = root.AddComponent<tk_PlayerDamageManager>();
        var sync = root.AddComponent<tk_PlayerSync>();
        sync.HeatTarget = target.Transform;
        var steps = root.AddComponent<SoldierFootsteps>();
        steps.Controller = controller;
        steps.Sync = sync;

        // Bodies and joints are made only at death.
        var ragdoll = model.AddComponent<Ragdoll>();
        ragdoll.Enabled = false;

        var anim = model.AddComponent<tk_PlayerAnimations>();
        anim.m_animator = figure != null ? figure.Animator : null;
        sync.m_PlayerAnimation = anim;
        foreach (var c in model.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c.GameObject.Tag == tk_BodyPart.HitBoxTag)
            {
                var part = c.GameObject.AddComponent<tk_BodyPart>();
                part.HealtScript = damage;
                part.TakeHeatShot = c.GameObject.Name.Contains("Head", StringComparison.OrdinalIgnoreCase);
                part.multiplier = part.TakeHeatShot ? 50f : 0f;
            }
        }

        settings.LocalOnlyScripts.Add(controller);
        settings.LocalObjects.Add(cameraRoot);
        settings.RemoteOnlyScripts.Add(anim);
        if (figure != null && figure.Animator != null)
        {
            // Other peers see the body look where its owner looks, its feet on the ground and its hands on the gun.
            var ik = RemoteSoldierBody.Attach(figure, target.Transform, new SyncedBodyIKState(sync, anim, figure));
            settings.RemoteOnlyScripts.Add(ik);
        }
        settings.HiddenForLocal.Add(model);
        settings.PlayerCamera = head;

        // The first-person arms with every gun of the weapon list; only the owner's form keeps them live.
        var arms = GunArms.Build(cam);
        arms.GameObject.AddComponent<tk_GunBob>();
        settings.LocalOnlyScripts.Add(arms);

        // The support classes' markers, thrown from where grenades leave the hand.
        var kits = root.AddComponent<tk_ThrowKits>();
        kits.InstancePoint = arms.TrowPoint;
        settings.LocalOnlyScripts.Add(kits);
        GunArms.BuildNetworkGuns(model.Transform, sync, figure);
    }
}

using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// A remote soldier's third-person body with its IK: the figure holding its gun, a controller of its own whose two
/// layers run the IK pass, and <see cref="tk_PlayerIK"/> aiming at <paramref name="aimTarget"/>.
/// </summary>
public static class RemoteSoldierBody
{
    /// <summary>What the foot test hits: the ground, never a soldier.</summary>
    public const int GroundLayers = Physics.DefaultRaycastLayers & ~((1 << LayerNames.Soldier) | (1 << LayerNames.Player) | (1 << LayerNames.PlayerBody));

    public static tk_PlayerIK Build(GameObject root, Transform aimTarget, IBodyIKState state, WeaponModel weapon = WeaponModel.AK47)
        => Attach(SoldierFigure.Build(root, SoldierLook.Enemy, weapon), aimTarget, state);

    /// <summary>
    /// Gives an animated figure its body IK: its controller runs the IK pass on both layers (kept when it changes
    /// guns), and <see cref="tk_PlayerIK"/> on the figure's object aims at <paramref name="aimTarget"/>. With
    /// <paramref name="passNow"/> off the controller keeps its plain clips until the owner turns the pass on.
    /// </summary>
    public static tk_PlayerIK Attach(SoldierFigure figure, Transform aimTarget, IBodyIKState state, bool passNow = true)
    {
        ArgumentNullException.ThrowIfNull(figure);
        if (passNow)
        {
            figure.IKPass = true;
        }

        var ik = figure.GameObject.AddComponent<tk_PlayerIK>();
        ik.Target = aimTarget;
        ik.State = state;
        ik.Weight = 1f;
        ik.Body = 0.3f;
        ik.Head = 1f;
        ik.Eyes = 0f;
        ik.Clamp = 0.5f;
        ik.FootLayers = GroundLayers;
        ik.Figure = figure;
        return ik;
    }

    /// <summary>Farthest the left hand's hold sits ahead of the right hand along the gun, so a standing arm reaches it.</summary>
    public const float LeftHandReach = 0.17f;

    public const string LeftHandPositionName = "LeftHandPosition";

    /// <summary>
    /// Where the left hand holds the gun the figure carries ("LeftHandPosition" on the gun, made on first use): the
    /// model's fore-grip, drawn back along the gun to within <see cref="LeftHandReach"/> of the right hand.
    /// </summary>
    public static Transform? Grip(GameObject root)
    {
        var figure = root.GetComponent<SoldierFigure>();
        if (figure == null || figure.Gun == null)
        {
            return null;
        }

        var gun = figure.Gun.Transform;
        var existing = gun.Find(LeftHandPositionName);
        if (existing != null)
        {
            return existing;
        }

        var grip = figure.Gun.LeftHandGrip;
        var local = grip != null ? gun.InverseTransformPoint(grip.Position) : new Vector3(0f, -0.03f, LeftHandReach);
        if (local.Length() > LeftHandReach)
        {
            local *= LeftHandReach / local.Length();
        }

        var point = new GameObject(LeftHandPositionName).Transform;
        point.SetParent(gun, false);
        point.LocalPosition = local;
        if (grip != null)
        {
            point.Rotation = grip.Rotation;
        }

        return point;
    }
}

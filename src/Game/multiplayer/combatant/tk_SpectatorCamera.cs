/*
 * Flies the object it sits on from raw input. Each update adds the mouse movement to two stored
 * angles, rebuilds the rotation from them, and then moves along the freshly turned axes, so the
 * order of those steps matters. Because the angles are the source of the rotation, one set from
 * elsewhere is overwritten on the next update. Enabling it also switches on a Camera on the same
 * object, if there is one.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>A free-flying camera for watching the map: mouse to look, WASD to fly, Shift fast, Ctrl slow, Q up, E down.</summary>
public sealed class tk_SpectatorCamera : tk_KitComponent
{
    public float cameraSensitivity = 90f;

    public float climbSpeed = 4f;

    public float normalMoveSpeed = 10f;

    public float slowMoveFactor = 0.25f;

    public float fastMoveFactor = 3f;

    public float rotationX;

    public float rotationY;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        var camera = GetComponent<Camera>();
        if (camera != null)
        {
            camera.Enabled = true;
            camera.Depth = 100f;
        }
    }

    public override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        rotationX += Input.GetAxis("Mouse X") * cameraSensitivity * dt;
        // Pitch stops at straight up and straight down so the view can't tip over backwards; yaw
        // has no limit.
        rotationY = Math.Clamp(rotationY + (Input.GetAxis("Mouse Y") * cameraSensitivity * dt), -90f, 90f);
        Transform.LocalRotation = Quat.AngleAxis(rotationX, Vector3.UnitY) * Quat.AngleAxis(rotationY, -Vector3.UnitX);

        var speed = normalMoveSpeed;
        // Shift wins when both are held: 10 becomes 30, and Ctrl alone gives 2.5.
        if (Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift))
        {
            speed *= fastMoveFactor;
        }
        else if (Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl))
        {
            speed *= slowMoveFactor;
        }

        var move = (Transform.Forward * Input.GetAxis("Vertical")) + (Transform.Right * Input.GetAxis("Horizontal"));
        // Climbing follows world up and ignores the Shift and Ctrl factors; Q and E together
        // cancel to 0.
        var climb = (Input.GetKey(Key.Q) ? climbSpeed : 0f) - (Input.GetKey(Key.E) ? climbSpeed : 0f);
        Transform.Position += (move * speed * dt) + (Vector3.UnitY * climb * dt);
        if (Input.GetKeyDown(Key.Space))
        {
            Input.CursorLocked = !Input.CursorLocked;
        }
    }
}

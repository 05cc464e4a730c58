/*
 * Rewrites one layer's bit in the camera's culling mask each frame from the camera control's
 * third-person flag; until Setup has supplied both objects, frames do nothing.
 */
using Skirmish.Game.Player;
using Skirmish.Platform;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Player;

/// <summary>Shows the player's stand-in body to the camera only while the view is third-person.</summary>
[RunOrder(RunOrders.WeaponPose)]
public sealed class ThirdPersonBody : Behaviour
{
    private CameraControl? _control;
    private Camera? _camera;

    public void Setup(CameraControl control, Camera camera)
    {
        _control = control;
        _camera = camera;
    }

    protected override void OnFrame()
    {
        if (_control == null || _camera == null)
        {
            return;
        }

        var bodyBit = 1 << LayerNames.PlayerBody;
        // Touches only the body's bit, so the other layers stay as set: for a layer 3, mask 0001
        // becomes 1001 in third person and 0001 again after.
        _camera.CullingMask = _control.thirdPersonActive ? _camera.CullingMask | bodyBit : _camera.CullingMask & ~bodyBit;
    }
}

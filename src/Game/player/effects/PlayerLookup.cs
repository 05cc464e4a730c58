using Skirmish.Platform;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Player.Effects;

/// <summary>How the volumes find the career player: through the collider that touched them, or the main camera.</summary>
public static class PlayerLookup
{
    public static bool IsPlayer(Collider other) => other.GameObject.Tag == "Player";

    /// <summary>
    /// The player whose collider this is, or null: never the camera's player, who in a match may be someone else
    /// (a stand-in tagged as the player gets nothing).
    /// </summary>
    public static FPSPlayer? FromCollider(Collider other)
    {
        var player = other.GameObject.GetComponentInParent<FPSPlayer>();
        return player != null ? player : null;
    }

    public static FPSPlayer? FromCamera()
    {
        var cam = Camera.Main;
        if (cam == null)
        {
            return null;
        }

        var control = cam.GameObject.GetComponent<CameraControl>();
        return control != null ? control.FPSPlayerComponent : null;
    }
}

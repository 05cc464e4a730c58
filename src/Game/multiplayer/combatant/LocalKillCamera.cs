using Skirmish.Game.Multiplayer.Bots;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The camera the local player watches through between his soldier's death and the respawn: it pulls back from
/// the soldier's eye and follows the killer (a player through the match's soldiers, a bot only through the bot
/// registry), or stays on the body.
/// </summary>
public static class LocalKillCamera
{
    public const string Name = "KillCam";

    public static tk_KillCam Open(tk_PlayerDamageManager soldier, DamageCause cause)
    {
        ArgumentNullException.ThrowIfNull(soldier);
        Close();
        var eye = soldier.GetComponent<tk_PlayerSettings>() is { } settings && settings != null && settings.PlayerCamera != null
            ? settings.PlayerCamera.Transform
            : soldier.Transform;
        var go = new GameObject(Name) { Tag = Camera.MainCameraTag };
        go.Transform.Position = eye.Position;
        go.Transform.Rotation = eye.Rotation;
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.05f;
        var cam = go.AddComponent<tk_KillCam>();
        cam.distance = 4f;
        cam.Bots = tk_AIMananger.Instance;
        var killer = soldier.m_LastShotActor != 0 && soldier.Network.CurrentRoom is { } room ? room.GetPlayer(soldier.m_LastShotActor) : null;
        cam.SetTarget(killer, cause, soldier.m_LastShot, soldier.Corpse != null ? soldier.Corpse.Transform : null);
        return cam;
    }

    /// <summary>Back to the soldier's own camera: the kill camera goes.</summary>
    public static void Close()
    {
        foreach (var cam in GameObject.FindObjectsOfType<tk_KillCam>(true))
        {
            if (cam.GameObject.Name == Name)
            {
                GameObject.Destroy(cam.GameObject);
            }
        }
    }
}

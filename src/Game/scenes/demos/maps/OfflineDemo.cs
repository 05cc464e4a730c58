using Skirmish.Platform;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Scenes.Demos.Maps;

/// <summary>What the match demos share: an offline client out of any room, and a camera until the map brings its own.</summary>
public static class OfflineDemo
{
    public static void GoOffline()
    {
        var client = RoomNetwork.Client;
        if (client.InRoom)
        {
            client.LeaveRoom();
        }

        client.NickName = client.NickName.Length > 0 ? client.NickName : "Demo";
        client.OfflineMode = true;
    }

    public static void StandInCamera()
        => new GameObject("Camera").AddComponent<Skirmish.Platform.Rendering.Camera>().GameObject.Tag = Skirmish.Platform.Rendering.Camera.MainCameraTag;
}

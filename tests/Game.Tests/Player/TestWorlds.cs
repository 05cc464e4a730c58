using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Player;

/// <summary>Small worlds for the player's scenarios: a wide floor and whatever boxes a test adds.</summary>
internal static class TestWorlds
{
    public static GameObject Box(string name, Vector3 centre, Vector3 size, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>A floor with its top at height 0, <paramref name="size"/> metres across.</summary>
    public static Action Flat(float size = 400f, Action? more = null) => () =>
    {
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size), "Dirt");
        more?.Invoke();
    };
}

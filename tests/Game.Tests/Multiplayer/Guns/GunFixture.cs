using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;
using Skirmish.Protocol;

namespace Skirmish.Game.Tests.Multiplayer.Guns;

/// <summary>
/// One player, "Anna" of team Delta, alone in an offline room of the given mode, with a camera at the origin
/// looking along +Z, the update dispatcher and the scene's pool.
/// </summary>
public sealed class GunFixture : IDisposable
{
    public GunFixture(GameMode mode = GameMode.TDM, AmmunitionType ammo = AmmunitionType.Clips)
    {
        Host = new HeadlessHost();
        RoomNetwork.NickName = "Anna";
        RoomNetwork.OfflineMode = true;
        Host.Step(1);
        var options = new RoomOptions { MaxPlayers = 8, CustomRoomProperties = new PropertyTable { [PropertiesKeys.GameMode] = mode.ToString() } };
        Assert.True(RoomNetwork.CreateRoom("Room", options));
        Assert.True(Host.StepUntil(() => RoomNetwork.InRoom, 60));
        RoomNetwork.LocalPlayer!.CustomProperties[PropertiesKeys.Team] = nameof(Team.Delta);
        tk_GameData.Instance.AmmoType = ammo;
        new GameObject("UpdateManager").AddComponent<tk_UpdateManager>();
        var eye = new GameObject("PlayerCamera");
        Camera = eye.AddComponent<Camera>();
        Camera.FieldOfView = 60f;
        Pool = GunTemplates.Pool();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public tk_ObjectPooling Pool { get; }

    public SyncRecorder Sync { get; } = new();

    public int Me => RoomNetwork.LocalPlayer!.ActorNumber;

    /// <summary>The M4, switched to bursts: the weapon list's burst gun.</summary>
    public const int BurstM4 = -4;

    /// <summary>A gun of the weapon list in hand, drawn, with the sync recorder attached (<see cref="BurstM4"/> for bursts).</summary>
    public tk_Gun Gun(int gunId, bool withClips = false)
    {
        var burst = gunId == BurstM4;
        var gun = GunArms.BuildGun(burst ? 4 : gunId, Camera.Transform, Camera, withClips)!;
        gun.Sync = Sync;
        gun.GameObject.SetActive(true);
        if (burst)
        {
            gun.ChangeTypeFire();
        }

        Host.Step();
        // Well after the engine's start, as in any match.
        Host.StepSeconds(2f);
        return gun;
    }

    /// <summary>A target of <paramref name="team"/> at <paramref name="position"/>, with a 0.6 m hit box (tag "BodyPart", or "AI" for a bot).</summary>
    public FakeTarget Target(string name, Team team, Vector3 position, bool bot = false, int actor = 0, float bonus = 0f, bool head = false)
    {
        var root = new GameObject(name);
        root.Transform.Position = position;
        var target = root.AddComponent<FakeTarget>();
        target.Team = team;
        target.Bot = bot;
        target.Actor = actor;
        var box = new GameObject(name + " box") { Tag = bot ? "AI" : "BodyPart" };
        box.Transform.SetParent(root.Transform, false);
        box.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
        var hitBox = box.AddComponent<FakeHitBox>();
        hitBox.Owner = target;
        hitBox.BonusValue = bonus;
        hitBox.Head = head;
        Host.Step();
        return target;
    }

    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    public void Dispose() => Host.Dispose();
}

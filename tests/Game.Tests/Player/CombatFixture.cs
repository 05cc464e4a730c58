using System.Numerics;
using Skirmish.Game.Frontend;
using Skirmish.Game.Player;
using Skirmish.Game.Scenes.Player;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Player;

/// <summary>The player with his arsenal in a small yard: a floor and, optionally, a target wall ahead.</summary>
internal sealed class CombatFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    public const string SceneName = "CombatFixture";

    /// <param name="afterPlayer">Builds what must find the player when it wakes (soldiers).</param>
    public CombatFixture(int gunIndex = 4, Action? world = null, bool body = false, bool hud = false, Action? afterPlayer = null)
    {
        Host = new HeadlessHost();
        Input = ScriptedInput.Install();
        GunSelectionScript.gunIndex = gunIndex;
        SceneManager.Register(SceneName, _ =>
        {
            TestWorlds.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), "Dirt");
            world?.Invoke();
            var p = PlayerRigBuilder.Build(Vector3.Zero, 0f, touchHud: false, arsenal: false);
            WeaponRigBuilder.Build(p, body, hud);
            afterPlayer?.Invoke();
        });
        Host.LoadScene(SceneName);
        var player = GameObject.Find(PlayerRigBuilder.PlayerName)!;
        Walker = player.GetComponent<FPSRigidBodyWalker>()!;
        Vitals = player.GetComponent<FPSPlayer>()!;
        Weapons = player.GetComponent<PlayerWeapons>()!;
        Control = player.GetComponent<InputControl>()!;
        Iron = GameObject.Find(PlayerRigBuilder.RigName)!.GetComponent<Ironsights>()!;
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Input { get; }

    public FPSRigidBodyWalker Walker { get; }

    public FPSPlayer Vitals { get; }

    public PlayerWeapons Weapons { get; }

    public InputControl Control { get; }

    public Ironsights Iron { get; }

    public WeaponBehavior Current => Weapons.CurrentWeaponBehaviorComponent!;

    public void Step(int frames) => Host.Step(frames, Frame);

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>A tap of the HUD reload button (the only source of a reload request).</summary>
    public void TapReload()
    {
        Control.ReloadPrssed();
        Step(1);
        Control.ReloadReleased();
    }

    /// <summary>Past the level's first seconds, when reloads and weapon input open.</summary>
    public void Ready() => Seconds(2.5f);

    /// <summary>A target the shots can hurt: a box on the soldiers' layer that counts what it receives.</summary>
    public static ShotTarget Target(Vector3 centre, Vector3 size, string tag = "Flesh")
    {
        var go = TestWorlds.Box("Target", centre, size, tag);
        go.Layer = LayerNames.Soldier;
        return go.AddComponent<ShotTarget>();
    }

    public void Dispose() => Host.Dispose();
}

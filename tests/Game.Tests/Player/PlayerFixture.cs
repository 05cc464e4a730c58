/*
 * Builds a headless game around one player and hands tests its parts, its input and frame
 * stepping. The constructor starts the host, installs the input, registers and loads a scene, and
 * only then looks up the components, which exist once the scene is built.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Game.Scenes.Demos.Player;
using Skirmish.Game.Scenes.Player;
using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Tests.Player;

/// <summary>A headless host with the player built into a scene, scripted input and quick access to the rig.</summary>
internal sealed class PlayerFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public PlayerFixture(Action? world = null, Vector3? spawn = null, float yaw = 0f, bool touchHud = false)
    {
        Host = new HeadlessHost();
        Input = ScriptedInput.Install();
        SceneManager.Register("PlayerFixture", _ =>
        {
            // Without a world the shared test scene is built with its own player left out, since
            // the rig added below must be the only one, at the requested spawn and yaw.
            if (world is null)
            {
                PlayerTestScene.Build(withPlayer: false);
            }
            else
            {
                world();
            }

            PlayerRigBuilder.Build(spawn ?? Vector3.Zero, yaw, touchHud);
        });
        Host.LoadScene("PlayerFixture");
        var player = GameObject.Find(PlayerRigBuilder.PlayerName)!;
        Walker = player.GetComponent<FPSRigidBodyWalker>()!;
        Vitals = player.GetComponent<FPSPlayer>()!;
        Control = player.GetComponent<InputControl>()!;
        Look = GameObject.Find(PlayerRigBuilder.RigName)!.GetComponent<SmoothMouseLook>()!;
        Camera = GameObject.FindObjectOfType<CameraControl>()!;
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Input { get; }

    public FPSRigidBodyWalker Walker { get; }

    public FPSPlayer Vitals { get; }

    public InputControl Control { get; }

    public SmoothMouseLook Look { get; }

    public CameraControl Camera { get; }

    public Vector3 Position => Walker.Transform.Position;

    public float Feet => Walker.FootLevel;

    public void Step(int frames) => Host.Step(frames, Frame);

    /// <summary>
    /// Rounds up to whole frames, so even 0.01 seconds, which is 0.6 of a frame, steps one.
    /// </summary>
    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Lets the player settle on the ground after the level's first half second.</summary>
    public void Settle() => Seconds(1f);

    public void Dispose() => Host.Dispose();
}

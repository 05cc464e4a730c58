/*
 * Loads the sandbox scene and its stress variant in a headless engine and checks what they build.
 * Each test creates its own host, calls GameScenes.Install before LoadScene, and then reads the
 * scene through static lookups such as Camera.Main and GameObject.Find.
 */
using Skirmish.Game.Scenes;
using Skirmish.Game.Scenes.Demos.Sandbox;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Tests.Scenes;

public sealed class SandboxSceneTests
{
    [Fact]
    public void SandboxHasACameraLightsSkyFogMusicAndMovingParts()
    {
        using var host = new HeadlessHost();
        GameScenes.Install();
        host.LoadScene(SandboxScene.Name);
        host.Step(1);
        var camera = Camera.Main;
        Assert.True(camera != null);
        Assert.True(camera!.CompareTag(Camera.MainCameraTag));
        Assert.True(RenderSettings.Fog);
        var sun = Light.FirstDirectional();
        Assert.True(sun != null);
        Assert.Contains(Light.GetLights(), l => l.Type == LightType.Point);

        // Both markers are in view, the red one right of the blue one.
        var right = camera.WorldToViewportPoint(SandboxScene.RightMarker);
        var left = camera.WorldToViewportPoint(SandboxScene.LeftMarker);
        Assert.InRange(right.X, 0.5f, 1f);
        Assert.InRange(left.X, 0f, 0.5f);
        // A point behind the camera can still project into the 0 to 1 range, so the X checks need
        // a positive Z beside them.
        Assert.True(right.Z > 0f && left.Z > 0f);

        var lantern = GameObject.Find("Lantern")!;
        var before = lantern.Transform.Position;
        host.Step(30);
        Assert.NotEqual(before, lantern.Transform.Position);
        Assert.True(GameObject.Find("Sparks")!.GetComponent<ParticleSystem>()!.ParticleCount > 10);
        // Assert.Single demands exactly one recorded entry and returns it, so music started twice
        // fails here.
        var music = Assert.Single(AudioSystem.Require().RecordedClip("music_loop"));
        Assert.Equal(0.25f, music.Volume, 0.001f);
    }

    [Fact]
    public void StressVariantAddsTwoThousandBoxes()
    {
        using var host = new HeadlessHost();
        GameScenes.Install();
        host.LoadScene(SandboxScene.Name);
        // Baseline for the subtraction below, which holds only if the second load removes this
        // scene's renderers.
        var plain = GameObject.FindObjectsOfType<MeshRenderer>().Length;
        host.LoadScene(SandboxScene.StressName);
        var stress = GameObject.FindObjectsOfType<MeshRenderer>().Length;
        Assert.Equal(SandboxScene.StressBoxes, stress - plain);
    }
}

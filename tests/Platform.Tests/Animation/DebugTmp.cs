/*
 * Plays a looping clip whose curve drives CameraOffsets.Kick, advances three 0.1 s frames, and
 * reports the resulting state through the Assert.Fail message, so each run ends as a failed test.
 */
using Skirmish.Platform.Animation;
namespace Skirmish.Platform.Tests.Animation;
public class DebugTmp
{
    [Fact]
    public void Dbg()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Gun");
        var offsets = go.AddComponent<CameraOffsets>();
        var player = go.AddComponent<ClipPlayer>();
        var clip = new AnimationClip("R") { WrapMode = WrapMode.Loop };
        // The curve rises from 0 to 1 over one second, so at full weight Kick equals the clip's
        // time in seconds.
        clip.AddFloat<CameraOffsets>(string.Empty, "Kick", (c, v) => c.Kick = v, AnimationCurve.Linear(0f, 0, 1, 1));
        player.AddClip(clip);
        player.Play("R");
        var sys = host.Engine.GetSystem<AnimationSystem>();
        host.Step(3, 0.1f);
        Assert.Fail($"sys={(sys is null ? "null" : sys.Count.ToString())} t={player["R"]!.Time} en={player["R"]!.Enabled} w={player["R"]!.Weight} dt={Time.DeltaTime} kick={offsets.Kick} live={player.IsActiveAndEnabled}");
    }
}

/*
 * Checks how scenes replace one another: when a requested load takes effect, which objects outlive
 * it, and how background loads report progress. The constructor registers two scenes, each with a
 * builder that makes one marker object, and loads the first, so tests start from a known scene.
 * They then request a load, step the host, and look at the active scene name and the objects that
 * can be found.
 */
using Skirmish.Platform;

namespace Skirmish.Platform.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SceneTests()
    {
        SceneManager.Register("First", _ => new GameObject("InFirst"));
        SceneManager.Register("Second", _ => new GameObject("InSecond"));
        _host.LoadScene("First");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ALoadIsAppliedAtTheEndOfTheFrameAndKeepsSurvivors()
    {
        var keeper = new GameObject("Keeper");
        var kept = keeper.AddComponent<LoadsInFrame>();
        // Without this call the keeper would go away with the first scene, since objects made by a
        // test belong to the active scene too.
        keeper.SurviveSceneLoads();
        kept.Target = "Second";

        _host.Step();
        // The component asked for the load during its update and still saw the old scene afterwards.
        Assert.Equal("First", kept.SceneSeenAfterRequest);
        Assert.Equal("Second", SceneManager.ActiveSceneName);
        Assert.Null(GameObject.Find("InFirst"));
        Assert.NotNull(GameObject.Find("InSecond"));
        Assert.True(keeper != null);
        // The swap comes at the end of the frame and restarts this clock, so no time has passed
        // yet.
        Assert.Equal(0f, Time.TimeSinceLevelLoad);
    }

    [Fact]
    public void ObjectsOfTheOldSceneAreDisabledAndDestroyed()
    {
        Recorder.Journal.Clear();
        var old = new GameObject("Old");
        // Held inactive until the label is set, so that the created and enabled entries carry
        // "old" as well.
        old.SetActive(false);
        old.AddComponent<Recorder>().Label = "old";
        old.SetActive(true);
        // Even when asked for between frames, the load waits for the end of the next one, so the
        // old object still gets a complete frame first.
        SceneManager.LoadScene("Second");
        _host.Step();
        Assert.Equal(["old:created", "old:enabled", "old:started", "old:frame", "old:after", "old:disabled", "old:destroyed"], Recorder.Journal);
    }

    [Fact]
    public void AnUnknownSceneIsLoggedAndIgnored()
    {
        SceneManager.LoadScene("../../etc/passwd");
        _host.Step();
        Assert.Equal("First", SceneManager.ActiveSceneName);
        Assert.True(Log.Contains(LogLevel.Error, "Scene '../../etc/passwd' is not registered; the load is ignored."));
        // The background variant reports an unregistered name by returning null, so callers must
        // check before using the operation.
        Assert.Null(SceneManager.LoadSceneAsync("Missing"));
    }

    [Fact]
    public void ABackgroundLoadReportsProgressOverFramesThenReplaces()
    {
        var op = SceneManager.LoadSceneAsync("Second");
        Assert.NotNull(op);
        var progress = new List<float>();
        // The bound of ten frames makes a load that never finishes fail the test instead of
        // hanging it.
        for (var i = 0; i < 10 && !op!.IsDone; i++)
        {
            _host.Step();
            progress.Add(op.Progress);
        }

        Assert.True(op!.IsDone);
        Assert.Equal("Second", SceneManager.ActiveSceneName);
        Assert.True(progress.Count >= 3, "the load spans several frames");
        // Equal to its own sorted copy means that progress never went backwards.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, progress[^1]);
    }

    [Fact]
    public void ABackgroundLoadWaitsWhileActivationIsHeld()
    {
        var op = SceneManager.LoadSceneAsync("Second")!;
        op.AllowActivation = false;
        _host.Step(20);
        Assert.Equal("First", SceneManager.ActiveSceneName);
        // A held load stops at 0.9 however many frames pass; the last tenth stands for the
        // activation, which then needs a single step.
        Assert.Equal(0.9f, op.Progress);
        op.AllowActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("Second", SceneManager.ActiveSceneName);
    }

    private sealed class LoadsInFrame : Behaviour
    {
        public string? Target;
        public string? SceneSeenAfterRequest;

        protected internal override void OnFrame()
        {
            if (Target is not null)
            {
                SceneManager.LoadScene(Target);
                // Cleared so that the load is requested once; this component survives the load and
                // would otherwise ask again on later frames.
                Target = null;
                SceneSeenAfterRequest = SceneManager.ActiveSceneName;
            }
        }
    }
}

namespace Skirmish.Platform;

/// <summary>
/// Runs the engine with no window: frames are stepped at a chosen frame time as fast as the CPU allows.
/// Each host has its own engine, and so its own state: it starts clean, and several hosts can run side by side in
/// one process (the peers of one match). Stepping a host makes its engine current for the step.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(bool rethrowExceptions = true, string? dataDirectory = null)
    {
        Engine = new Engine { RethrowExceptions = rethrowExceptions };
        using (Engine.MakeCurrent())
        {
            Application.HasWindow = false;
            // Tests never touch the player's own files: each host gets a fresh folder unless told otherwise.
            Application.DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("skirmish-").FullName;
            Application.LaunchBrowser = _ => true;
            Engine.AddSystem(new Input.InputSystem());
            Engine.AddSystem(new UI.UiSystem());
        }
    }

    public Engine Engine { get; }

    /// <summary>Frame time used by <see cref="Step(int)"/>.</summary>
    public float FrameTime { get; set; } = DefaultFrameTime;

    /// <summary>Builds the named scene at once (not deferred), replacing the current one.</summary>
    public void LoadScene(string name) => Engine.LoadSceneNow(name);

    public void Step(int frames = 1) => Step(frames, FrameTime);

    public void Step(int frames, float frameTime)
    {
        for (var i = 0; i < frames && !Engine.QuitRequested; i++)
        {
            Engine.Frame(frameTime);
        }
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real frame time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Steps until the condition holds; false if it still fails after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        ArgumentNullException.ThrowIfNull(condition);
        using var current = Engine.MakeCurrent();
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Engine.Frame(FrameTime);
        }

        return condition();
    }

    public void Dispose() => Engine.Shutdown();
}

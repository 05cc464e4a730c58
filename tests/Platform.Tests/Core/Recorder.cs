using Skirmish.Platform;

namespace Skirmish.Platform.Tests.Core;

/// <summary>Records its hooks into its engine's journal, so tests can assert the order the engine calls them in.</summary>
internal class Recorder : Behaviour
{
    private static readonly EngineLocal<List<string>> s_journal = new(() => new List<string>());

    /// <summary>The journal of the current engine's recorders: tests in other classes run their own engines alongside.</summary>
    public static List<string> Journal => s_journal.Value;

    /// <summary>
    /// Read when a hook runs, so changing it affects later entries only.
    /// </summary>
    public string Label = "r";

    /// <summary>
    /// Kept apart from the journal, so clearing that does not reset it.
    /// </summary>
    public int Frames;

    public int Steps;

    protected internal override void OnCreated() => Journal.Add($"{Label}:created");

    protected internal override void OnEnabled() => Journal.Add($"{Label}:enabled");

    protected internal override void OnStarted() => Journal.Add($"{Label}:started");

    protected internal override void OnFrame()
    {
        Frames++;
        Journal.Add($"{Label}:frame");
    }

    protected internal override void OnPhysicsStep()
    {
        Steps++;
        Journal.Add($"{Label}:step");
    }

    protected internal override void OnAfterFrame() => Journal.Add($"{Label}:after");

    protected internal override void OnDisabled() => Journal.Add($"{Label}:disabled");

    protected internal override void OnDestroyed() => Journal.Add($"{Label}:destroyed");
}

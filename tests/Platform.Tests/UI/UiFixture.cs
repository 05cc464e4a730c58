using Skirmish.Platform.Input;
using Skirmish.Platform.UI;

namespace Skirmish.Platform.Tests.UI;

/// <summary>A headless host with a scripted input, a canvas and a driver that presses widgets by name.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        Host = new HeadlessHost();
        Input = ScriptedInput.Install();
        Canvas = UiBuilder.CreateCanvas("Canvas");
        Driver = new UiTestDriver(Input, Host.Step);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Input { get; }

    public Canvas Canvas { get; }

    public UiTestDriver Driver { get; }

    public Transform Root => Canvas.Transform;

    public void Dispose() => Host.Dispose();
}

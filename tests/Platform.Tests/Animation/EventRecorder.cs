using Skirmish.Platform.Animation;

namespace Skirmish.Platform.Tests.Animation;

/// <summary>Records the clip-event hooks it is called on, as a game component's named hooks would be.</summary>
public sealed class EventRecorder : Behaviour
{
    public List<string> Calls { get; } = new();

    public void Footfall() => Calls.Add("Footfall");

    public void ReloadSound(int index) => Calls.Add($"ReloadSound:{index}");

    public void Volume(float value) => Calls.Add($"Volume:{value}");

    public void Say(string text) => Calls.Add($"Say:{text}");

    public void Whole(AnimationEvent e) => Calls.Add($"Whole:{e.FunctionName}@{e.Time}");
}

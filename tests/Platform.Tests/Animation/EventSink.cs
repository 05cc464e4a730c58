using Skirmish.Platform.Animation;

namespace Skirmish.Platform.Tests.Animation;

/// <summary>Takes every clip event through the receiver interface.</summary>
public sealed class EventSink : Behaviour, IAnimationEventReceiver
{
    public List<AnimationEvent> Received { get; } = new();

    public void OnAnimationEvent(AnimationEvent animationEvent) => Received.Add(animationEvent);
}

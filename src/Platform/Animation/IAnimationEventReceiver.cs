namespace Skirmish.Platform.Animation;

/// <summary>A component that takes every clip event of its object itself, instead of by method name.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent animationEvent);
}

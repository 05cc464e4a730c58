namespace Skirmish.Platform.Animation;

/// <summary>A component the animation system evaluates once per frame.</summary>
internal interface IAnimated
{
    void Animate(float deltaTime);

    AnimatorUpdateMode UpdateMode { get; }
}

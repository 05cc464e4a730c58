namespace Skirmish.Platform.Animation;

/// <summary>Read access to an animator's float parameters, for blend trees.</summary>
internal interface IAnimatorParameters
{
    float GetFloatOrZero(string name);
}

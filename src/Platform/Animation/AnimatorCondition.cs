namespace Skirmish.Platform.Animation;

/// <summary>One test of a transition on a parameter.</summary>
public sealed record AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f);

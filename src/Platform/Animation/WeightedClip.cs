/*
 * Pairs a clip with its blend weight, as gathered by Motion.Collect.
 */
namespace Skirmish.Platform.Animation;

internal readonly record struct WeightedClip(AnimationClip Clip, float Weight);

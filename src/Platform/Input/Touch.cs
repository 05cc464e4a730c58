using System.Numerics;

namespace Skirmish.Platform.Input;

/// <summary>One finger this frame. Positions are in screen pixels, origin bottom-left, as touch code expects.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

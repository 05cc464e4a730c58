namespace Skirmish.Platform.Animation;

public enum AnimatorLayerBlendingMode
{
    /// <summary>The layer's pose replaces the layers below it, by its weight.</summary>
    Override,

    /// <summary>The layer's change from each clip's first frame is added on top, by its weight.</summary>
    Additive,
}

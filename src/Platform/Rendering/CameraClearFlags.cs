namespace Skirmish.Platform.Rendering;

/// <summary>What a camera does to its viewport before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Paints the sky gradient of <see cref="RenderSettings"/>.</summary>
    Skybox,

    /// <summary>Fills with <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Keeps the picture, clears depth: a weapon camera drawn over the world.</summary>
    Depth,

    Nothing,
}

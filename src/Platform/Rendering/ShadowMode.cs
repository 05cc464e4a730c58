namespace Skirmish.Platform.Rendering;

public enum ShadowMode
{
    /// <summary>Drawn, and casts a shadow.</summary>
    On,

    /// <summary>Drawn without casting a shadow.</summary>
    Off,

    /// <summary>Invisible, but still casts its shadow (a body hidden from its own first-person camera).</summary>
    ShadowsOnly,
}

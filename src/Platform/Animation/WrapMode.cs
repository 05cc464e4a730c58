namespace Skirmish.Platform.Animation;

/// <summary>What a clip or curve does past its end (and, for curves, before its start).</summary>
public enum WrapMode
{
    /// <summary>Use the owner's setting (a clip player state takes the player's, a clip's curves clamp).</summary>
    Default,

    /// <summary>Play to the end and stop; a curve holds its end values.</summary>
    Once,

    Loop,

    PingPong,

    /// <summary>Play to the end and keep sampling the last frame; the state stays playing.</summary>
    ClampForever,
}

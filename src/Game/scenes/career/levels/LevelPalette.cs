using Skirmish.Platform;

namespace Skirmish.Game.Scenes.Career.Levels;

/// <summary>The colours and light of one career place.</summary>
public sealed record LevelPalette(
    Color SkyTop,
    Color SkyHorizon,
    Color SkyBottom,
    Color Fog,
    float FogDensity,
    Color Ambient,
    Color Sun,
    float SunIntensity,
    float SunPitch,
    float SunYaw,
    Color Ground,
    Color Wall,
    Color Accent,
    Color Wood);

using System.Numerics;

namespace Skirmish.Platform;

/// <summary>
/// The current engine's random source, the one the game draws from. Every engine starts it on
/// <see cref="DefaultSeed"/>, so headless runs repeat exactly; the desktop game calls <see cref="SeedFromEntropy"/>
/// once at start-up so that no two sessions play alike. <see cref="Shared"/> is one instance per engine:
/// components may keep a reference to it.
/// </summary>
public static class GameRandom
{
    public const int DefaultSeed = 20_240_601;

    public static RandomSource Shared => S.Shared;

    public static void Seed(int seed) => Shared.Reseed(seed);

    public static void SeedFromEntropy() => Shared.Reseed(RandomSource.EntropySeed());

    public static float Value => Shared.Value;

    public static float Range(float min, float max) => Shared.Range(min, max);

    public static int Range(int minInclusive, int maxExclusive) => Shared.Range(minInclusive, maxExclusive);

    public static Vector3 OnUnitSphere => Shared.OnUnitSphere;

    public static Vector3 InsideUnitSphere => Shared.InsideUnitSphere;

    public static Vector2 InsideUnitCircle => Shared.InsideUnitCircle;

    public static Quaternion RotationUniform => Shared.RotationUniform;

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public RandomSource Shared = new(DefaultSeed);
    }
}

using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Game.Player.Effects;
using Skirmish.Game.Scenes.Effects;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Tests.Player;

/// <summary>The caustics light of a body of water: on only while the view is under water, its image cycling at its rate.</summary>
public class CausticsTests
{
    [Theory]
    [InlineData(3f, true)]
    [InlineData(1f, false)]
    public void The_caustics_light_shows_under_water_and_its_frames_cycle_at_their_rate(float waterHeight, bool underwater)
    {
        using var f = new CombatFixture(4, world: () => EffectsKit.Water(new Vector3(0f, waterHeight * 0.5f, 0f), new Vector3(8f, waterHeight, 8f)));
        var zone = GameObject.FindObjectOfType<WaterZone>()!;
        var light = zone.causticsLight!;
        f.Step(2);
        Assert.Equal(underwater, zone.effectsState);
        Assert.Equal(underwater, light.Enabled);

        // A second at 30 frames a second moves 30 images on, round the loop.
        var seen = new HashSet<Texture>();
        var start = zone.index;
        var intensities = new HashSet<float>();
        for (var i = 0; i < 60; i++)
        {
            f.Step(1);
            seen.Add(light.Cookie!);
            intensities.Add(MathF.Round(light.Intensity, 3));
        }

        var advanced = ((zone.index - start) % zone.frames.Length + zone.frames.Length) % zone.frames.Length;
        Assert.InRange(advanced, (30 - 1) % zone.frames.Length, (30 + 1) % zone.frames.Length);
        Assert.Equal(zone.frames.Length, seen.Count);
        Assert.Same(zone.frames[zone.index], light.Cookie);
        Assert.True(intensities.Count > 1, "the light ripples with its image");
    }
}

/*
 * Compares the multiplayer gun kits with the career weapon rows they draw on, both looked up by
 * name. One test checks eight name pairs field by field; the other looks for gaps in the shipped
 * weapon list and checks the grenade against fixed values instead of a career row.
 */
using Skirmish.Game.Content;
using Skirmish.Game.Multiplayer.Rooms;

namespace Skirmish.Game.Tests.Multiplayer.Guns;

/// <summary>The multiplayer guns look, sound and kick like the career guns of the same make.</summary>
public sealed class GunKitTests
{
    /// <summary>
    /// The two names are the same except for the M16, whose kit must carry the M4's values.
    /// </summary>
    [Theory]
    [InlineData("AK47", "AK47")]
    [InlineData("M1911", "M1911")]
    [InlineData("M4", "M4")]
    [InlineData("MP5", "MP5")]
    [InlineData("Shotgun", "Shotgun")]
    [InlineData("Sniper", "Sniper")]
    [InlineData("Knife", "Knife")]
    [InlineData("M16", "M4")]
    public void A_kit_takes_the_model_sound_kick_and_hold_of_its_career_gun(string kitName, string careerName)
    {
        var kit = MultiplayerGunKits.For(kitName)!;
        var row = CareerWeapons.All.Single(r => r.Name == careerName);
        Assert.Equal(row.Model, kit.Model);
        // A row not handled as a gun must leave the kit without a sound, even if the row names
        // one.
        Assert.Equal(row.Handling == WeaponHandling.Gun ? row.Sound : null, kit.Sound);
        Assert.Equal(row.Kick!.Value.Up, kit.Kick);
        Assert.Equal(row.Hold!.Value.Hip, kit.Hold);
    }

    [Fact]
    public void Every_weapon_of_the_shipped_list_has_a_kit_and_the_grenade_keeps_its_own_light_kick()
    {
        Assert.All(ShippedGameData.Create().AllWeapons, w => Assert.NotNull(MultiplayerGunKits.For(w.Name)));
        var grenade = MultiplayerGunKits.For("Grenade")!;
        Assert.Equal(WeaponModel.Grenade, grenade.Model);
        Assert.Null(grenade.Sound);
        Assert.Equal(1f, grenade.Kick);
    }
}

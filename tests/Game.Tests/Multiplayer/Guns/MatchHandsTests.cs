/*
 * Builds the player's gun rig under the fixture's camera with the gun slot read from the saved
 * preferences, then checks that what is held looks whole: gloves that the camera can see and
 * sleeves that end at the wrists. The slot is stored before the rig is built, so that the rig
 * starts with that gun.
 */
using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Frontend;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;
using Skirmish.Platform.Storage;

namespace Skirmish.Game.Tests.Multiplayer.Guns;

/// <summary>The match's own soldier holds his guns with the same gloved hands and sleeves as the career's player.</summary>
public sealed class MatchHandsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_gun_in_hand_is_held_by_gloves_and_sleeves_that_reach_them(int slot)
    {
        using var f = new GunFixture();
        PrefsStore.SetInt(ProgressKeys.MultiplayerCurrentGun, slot);
        var manager = GunArms.Build(f.Camera);
        // Real input is switched off, so that keys or a mouse can't change the gun during the
        // test.
        manager.ReadDevices = false;
        f.Host.Step();
        f.Seconds(2f);

        // Single also fails if two guns show at once or none does.
        var held = manager.AllGuns.Single(g => g.GameObject.ActiveInHierarchy);
        var model = held.GetComponentInChildren<GunModel>()!;
        var hands = model.Point(FirstPersonArms.Name);
        Assert.True(hands != null, $"{held.Name} has hands");
        foreach (var glove in new[] { "RightGlove", "LeftGlove" })
        {
            var renderer = hands.Find(glove)!.GameObject.GetComponent<MeshRenderer>()!;
            // A glove shows only if its renderer is on, its parents are active and the camera
            // draws its layer.
            Assert.True(renderer.Enabled && renderer.GameObject.ActiveInHierarchy && f.Camera.SeesLayer(renderer.GameObject.Layer), $"{glove} shows");
        }

        var arms = manager.GetComponentInChildren<ViewArms>()!;
        foreach (var (arm, wrist) in new[] { (arms.Right!.Value, FirstPersonArms.RightWrist), (arms.Left!.Value, FirstPersonArms.LeftWrist) })
        {
            Assert.True(arm.Fore.GameObject.ActiveInHierarchy, "the sleeves show");
            // The point one unit along the forearm's own Z axis is the sleeve's wrist end,
            // whatever its scale.
            var gap = Vector3.Distance(arm.Fore.TransformPoint(Vector3.UnitZ), hands.Find(wrist)!.Position);
            Assert.True(gap < 0.005f, $"the {wrist} sleeve ends {gap:0.000} m from its glove");
        }
    }
}

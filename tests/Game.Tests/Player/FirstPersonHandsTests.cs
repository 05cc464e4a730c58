/*
 * Measures, frame by frame, how far the gloves stray from the gun's grips and how far the sleeves
 * come apart while the gun fires and reloads. Check keeps the largest distances in two locals
 * shared by the whole test, and these are compared with their limits once at the end. A second
 * test kills the player and checks that his body, gloves and sleeves are no longer drawn.
 */
using Skirmish.Game.Content;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Tests.Player;

/// <summary>The first-person hands hold the gun through everything it does.</summary>
public class FirstPersonHandsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    public void The_hands_stay_on_the_grips_through_fire_and_reload(int gunIndex)
    {
        using var f = new CombatFixture(gunIndex);
        f.Ready();
        var model = f.Current.GetComponentInChildren<GunModel>()!;
        var arms = model.Point(FirstPersonArms.Name);
        Assert.True(arms != null, "the held gun has hands");
        var right = arms.Find("RightGlove")!;
        var left = arms.Find("LeftGlove");
        var grip = model.LeftHandGrip;
        Assert.True(left != null && grip != null, "and the left one is on its fore-end or under the grip");
        Assert.True(right.GameObject.GetComponent<MeshRenderer>()!.Enabled);

        // Each palm (its glove mesh's middle), in the gun's own space: wherever the animation puts the gun, the
        // hands must go with it, on the grip points.
        System.Numerics.Vector3 Palm(Transform glove)
        {
            // The middle of the glove's mesh goes from glove space to world space and then into
            // the gun's space, so recoil and reload movement of the gun itself cancels out.
            var mesh = glove.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
            return model.Transform.InverseTransformPoint(glove.TransformPoint(mesh.Bounds.Center));
        }

        var viewArms = f.Weapons.weaponRoot!.GetComponent<ViewArms>()!;
        // Both values only ever grow, so one bad frame anywhere in the run fails the asserts at
        // the end.
        var worst = 0f;
        var armGap = 0f;
        void Check()
        {
            // The right grip point is the gun's own origin, so the length of the palm's position
            // is already its error.
            worst = MathF.Max(worst, Palm(right).Length());
            // The grip's local position is used as a point in gun space, which holds only while
            // the grip's parent shares the gun's frame.
            worst = MathF.Max(worst, (Palm(left) - grip.LocalPosition).Length());

            // The sleeves run from the shoulders through the elbows to the wrists, unbroken.
            foreach (var (arm, wrist, shoulder) in new[] { (viewArms.Right!.Value, arms.Find(FirstPersonArms.RightWrist)!, viewArms.rightShoulder), (viewArms.Left!.Value, arms.Find(FirstPersonArms.LeftWrist)!, viewArms.leftShoulder) })
            {
                Assert.True(arm.Fore.GameObject.ActiveInHierarchy, "the arms show");
                // The point one unit along a sleeve's own Z is its far end. The three distances
                // are forearm end to wrist, upper arm end to elbow, and upper arm start to
                // shoulder, the last being stored in the weapon root's space.
                armGap = MathF.Max(armGap, System.Numerics.Vector3.Distance(arm.Fore.TransformPoint(System.Numerics.Vector3.UnitZ), wrist.Position));
                armGap = MathF.Max(armGap, System.Numerics.Vector3.Distance(arm.Upper.TransformPoint(System.Numerics.Vector3.UnitZ), arm.Fore.Position));
                armGap = MathF.Max(armGap, System.Numerics.Vector3.Distance(arm.Upper.Position, f.Weapons.weaponRoot.TransformPoint(shoulder)));
            }
        }

        Check();
        f.Input.Hold(MouseButton.Left, 40);
        // The loop steps the 40 held frames singly, so each one is measured.
        for (var i = 0; i < 40; i++)
        {
            f.Step(1);
            Check();
        }

        f.TapReload();
        for (var i = 0; i < 120; i++)
        {
            f.Step(1);
            Check();
        }

        Assert.True(worst < 0.06f, $"the hands strayed {worst:0.000} m from the grips");
        Assert.True(armGap < 0.005f, $"the arms came {armGap:0.000} m apart from the hands or the shoulders");
    }

    [Fact]
    public void Dead_the_player_sees_neither_his_own_limbs_nor_his_hands()
    {
        using var f = new CombatFixture(4, body: true);
        f.Ready();
        var character = GameObject.FindObjectOfType<Skirmish.Game.Player.PlayerCharacter>()!;
        var body = character.fpBodyObj!;
        // Something must be visible before the death, or the check after it would pass on a body
        // that never showed.
        Assert.Contains(body.GetComponentsInChildren<MeshRenderer>(true), r => r.Enabled);

        f.Vitals.ApplyDamage(500f, null, false);
        f.Seconds(1.5f);

        Assert.DoesNotContain(body.GetComponentsInChildren<MeshRenderer>(true), r => r.Enabled);
        var cam = f.Iron.weaponCamera!;
        // Counts only gloves that the weapon camera would really draw: enabled, active and on one
        // of its layers. Hidden gloves may stay in the scene.
        var arms = GameObject.FindObjectsOfType<MeshRenderer>().Where(r => r.Enabled && r.GameObject.ActiveInHierarchy && cam.SeesLayer(r.GameObject.Layer) && r.Name.Contains("Glove", StringComparison.Ordinal));
        Assert.Empty(arms);
        var sleeves = f.Weapons.weaponRoot!.GetComponent<ViewArms>()!;
        Assert.False(sleeves.Right!.Value.Fore.GameObject.ActiveInHierarchy, "no sleeves without a gun in the hands");
    }
}

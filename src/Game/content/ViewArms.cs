using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Content;

/// <summary>
/// The first-person upper arms and forearms. It sits on the weapon root, which carries the shoulders; every frame,
/// once the gun has its final pose (aim, kick, reload, switch), each arm bends at the elbow to reach the wrist
/// point of the held gun's hands (<see cref="FirstPersonArms"/>). Without a held gun with hands the arms hide.
/// </summary>
[RunOrder(RunOrders.ViewArms)]
public sealed class ViewArms : Behaviour
{
    /// <summary>Shoulders in the weapon root's space: below and beside the eye, a little behind it.</summary>
    public Vector3 rightShoulder = new(0.17f, -0.3f, 0f);

    public Vector3 leftShoulder = new(-0.17f, -0.3f, 0f);

    public float upperArmLength = 0.33f;

    public float forearmLength = 0.35f;

    private readonly List<GunModel> _guns = new();
    private Arm? _right;
    private Arm? _left;

    /// <summary>The right arm's segments (shoulder to elbow, elbow to wrist), for tests and the look.</summary>
    public (Transform Upper, Transform Fore)? Right => _right is { } a ? (a.Upper, a.Fore) : null;

    public (Transform Upper, Transform Fore)? Left => _left is { } a ? (a.Upper, a.Fore) : null;

    /// <summary>Adds the arms to <paramref name="weaponRoot"/> for the gun models already built under it.</summary>
    public static ViewArms Build(Transform weaponRoot, SoldierLook? look = null)
    {
        ArgumentNullException.ThrowIfNull(weaponRoot);
        look ??= SoldierLook.Friendly;
        var arms = weaponRoot.GameObject.AddComponent<ViewArms>();
        var sleeve = ContentMaterials.Lit("Arms Sleeve", look.Uniform);
        arms._right = Arm.Make(weaponRoot, "Right", sleeve);
        arms._left = Arm.Make(weaponRoot, "Left", sleeve);
        arms._guns.AddRange(weaponRoot.GameObject.GetComponentsInChildren<GunModel>(includeInactive: true));
        return arms;
    }

    protected override void OnAfterFrame()
    {
        var hands = HeldHands();
        Reach(_right, hands != null ? hands.Find(FirstPersonArms.RightWrist) : null, rightShoulder, 1f);
        Reach(_left, hands != null ? hands.Find(FirstPersonArms.LeftWrist) : null, leftShoulder, -1f);
    }

    /// <summary>The hands of the gun in view, or null.</summary>
    private Transform? HeldHands()
    {
        foreach (var gun in _guns)
        {
            if (gun != null && gun.GameObject.ActiveInHierarchy)
            {
                var hands = gun.Point(FirstPersonArms.Name);
                if (hands != null && hands.GameObject.ActiveInHierarchy)
                {
                    return hands;
                }
            }
        }

        return null;
    }

    private void Reach(Arm? arm, Transform? wrist, Vector3 shoulderLocal, float side)
    {
        if (arm is not { } a)
        {
            return;
        }

        a.Show(wrist != null);
        if (wrist == null)
        {
            return;
        }

        var shoulder = Transform.TransformPoint(shoulderLocal);
        var hand = wrist.Position;
        var elbow = Elbow(shoulder, hand, upperArmLength, forearmLength, Transform.TransformDirection(new Vector3(side * 0.8f, -1f, -0.3f)));
        Segment(a.Upper, shoulder, elbow, Transform.Up);
        Segment(a.Fore, elbow, hand, Transform.Up);
    }

    /// <summary>
    /// Where the elbow of a limb of these lengths goes to reach from <paramref name="root"/> to <paramref name="end"/>,
    /// bent toward <paramref name="pole"/>. Out of reach, the limb straightens toward the end.
    /// </summary>
    public static Vector3 Elbow(Vector3 root, Vector3 end, float upper, float lower, Vector3 pole)
    {
        var d = end - root;
        var dist = d.Length();
        if (dist < 1e-5f)
        {
            return root + (Vector3.Normalize(pole) * upper);
        }

        var dir = d / dist;
        var reach = Math.Clamp(dist, MathF.Abs(upper - lower) + 1e-3f, upper + lower - 1e-3f);
        var along = ((upper * upper) - (lower * lower) + (reach * reach)) / (2f * reach);
        var height = MathF.Sqrt(MathF.Max(0f, (upper * upper) - (along * along)));
        var perp = pole - (dir * Vector3.Dot(pole, dir));
        perp = perp.LengthSquared() > 1e-10f ? Vector3.Normalize(perp) : Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitX));
        return root + (dir * along) + (perp * height);
    }

    /// <summary>Lays a unit-length sleeve (along its +Z) from one point to another.</summary>
    private static void Segment(Transform t, Vector3 from, Vector3 to, Vector3 up)
    {
        var d = to - from;
        var len = d.Length();
        if (len < 1e-5f)
        {
            return;
        }

        t.SetPositionAndRotation(from, Quat.LookRotation(d / len, up));
        t.LocalScale = new Vector3(1f, 1f, len);
    }

    private sealed class Arm
    {
        private Arm(Transform upper, Transform fore)
        {
            Upper = upper;
            Fore = fore;
        }

        public Transform Upper { get; }

        public Transform Fore { get; }

        private bool _shown = true;

        public static Arm Make(Transform parent, string side, Material sleeve)
        {
            // Unit length along +Z; each frame stretches them to the bone's length, which leaves the girth alone.
            var upper = ModelParts.Add(parent, side + "UpperArm", ModelParts.Cached("ViewArms/Upper", b =>
            {
                b.AddTube(new Vector3(0f, 0f, -0.08f), new Vector3(0f, 0f, 1f), 0.046f, 0.04f, 7, Color.White);
            }), sleeve);
            var fore = ModelParts.Add(parent, side + "Forearm", ModelParts.Cached("ViewArms/Fore", b =>
            {
                b.AddTube(new Vector3(0f, 0f, -0.05f), new Vector3(0f, 0f, 1f), 0.038f, 0.032f, 7, Color.White);
            }), sleeve);
            foreach (var t in new[] { upper, fore })
            {
                t.GetComponent<MeshRenderer>()!.ShadowMode = ShadowMode.Off;
            }

            return new Arm(upper.Transform, fore.Transform);
        }

        public void Show(bool on)
        {
            if (_shown == on)
            {
                return;
            }

            _shown = on;
            Upper.GameObject.SetActive(on);
            Fore.GameObject.SetActive(on);
        }
    }
}

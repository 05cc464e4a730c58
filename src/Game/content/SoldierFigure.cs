using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Content;

/// <summary>
/// A low-poly soldier on the humanoid rig: helmet, head, torso with vest and pack, arms, gloves, legs and boots,
/// coloured by a <see cref="SoldierLook"/>; a weapon in the right hand ("GunMount" under the right hand bone) with
/// the left hand on its grip; hit colliders on body-part objects ("Head", "Torso", "Pelvis", "LeftArmUpper" …)
/// tagged "BodyPart" on the body-part layer; and an <see cref="Animator"/> playing the soldier controller.
/// </summary>
public sealed class SoldierFigure : Component
{
    /// <summary>
    /// Name given to the mount object that Build creates under the right hand bone.
    /// </summary>
    public const string GunMountName = "GunMount";

    /// <summary>
    /// Filled by the private Part method in the order Dress creates the parts, which is not the
    /// order of PartLayout: after pelvis, torso and head comes the whole left side (arm, then leg),
    /// then the right side.
    /// </summary>
    private readonly List<SoldierBodyPart> _parts = new();

    /// <summary>Body-part object names, by the bone each rides on.</summary>
    public static IReadOnlyList<(string Name, HumanBone Bone, BodyPartKind Kind)> PartLayout { get; } =
    [
        ("Pelvis", HumanBone.Hips, BodyPartKind.Pelvis),
        ("Torso", HumanBone.Chest, BodyPartKind.Torso),
        ("Head", HumanBone.Head, BodyPartKind.Head),
        ("LeftArmUpper", HumanBone.LeftUpperArm, BodyPartKind.Arm),
        ("LeftArmLower", HumanBone.LeftLowerArm, BodyPartKind.Arm),
        ("RightArmUpper", HumanBone.RightUpperArm, BodyPartKind.Arm),
        ("RightArmLower", HumanBone.RightLowerArm, BodyPartKind.Arm),
        ("LeftLegUpper", HumanBone.LeftUpperLeg, BodyPartKind.Leg),
        ("LeftLegLower", HumanBone.LeftLowerLeg, BodyPartKind.Leg),
        ("RightLegUpper", HumanBone.RightUpperLeg, BodyPartKind.Leg),
        ("RightLegLower", HumanBone.RightLowerLeg, BodyPartKind.Leg),
    ];

    /// <summary>
    /// Null until Build has run, so a component added to an object by hand has no usable rig.
    /// </summary>
    public HumanoidRig Rig { get; private set; } = null!;

    /// <summary>The animator on the figure's root; null when built without one.</summary>
    public Animator? Animator { get; private set; }

    /// <summary>
    /// Sits at the middle of the right palm, PalmDrop times the height below the wrist: 0.045 × 1.8
    /// = 0.081 m at standard height. SoldierHold.Apply uses the same drop when it places the wrist,
    /// so the two must change together or the gun leaves the grip.
    /// </summary>
    public Transform GunMount { get; private set; } = null!;

    /// <summary>The held weapon model; null when empty-handed.</summary>
    public GunModel? Gun { get; private set; }

    /// <summary>
    /// Null when empty-handed, even though Clips then holds the set chosen for the knife.
    /// </summary>
    public WeaponModel? Weapon { get; private set; }

    /// <summary>
    /// Read once, by Dress, when the materials are picked; Build has to set it before that.
    /// </summary>
    public SoldierLook Look { get; private set; } = SoldierLook.Enemy;

    /// <summary>
    /// The height the figure was really built at, so it reads 1.8 when Build turned down the
    /// requested value.
    /// </summary>
    public float Height { get; private set; } = SoldierHold.ReferenceHeight;

    /// <summary>The clips the animator plays (for the held weapon's hold).</summary>
    public SoldierClipSet Clips { get; private set; } = null!;

    /// <summary>
    /// A live view of the list in creation order, not a copy.
    /// </summary>
    public IReadOnlyList<SoldierBodyPart> BodyParts => _parts;

    /// <summary>
    /// Whether the animator runs the IK pass after the animation (a body whose feet and hands are corrected); kept
    /// across weapon changes.
    /// </summary>
    public bool IKPass
    {
        get => _ikPass;
        set
        {
            _ikPass = value;
            if (Animator != null)
            {
                Animator.Controller = ControllerFor(Weapon ?? WeaponModel.Knife);
            }
        }
    }

    private bool _ikPass;

    private AnimatorController ControllerFor(WeaponModel hold)
        => _ikPass ? SoldierAnimator.ForIK(hold, Height) : SoldierAnimator.For(hold, Height).Controller;

    /// <summary>
    /// Builds a soldier under <paramref name="root"/> (feet on its origin, facing its +Z). The root gets the rig,
    /// this component and, with <paramref name="animate"/>, the animator. Body parts go on <paramref name="layer"/>.
    /// </summary>
    public static SoldierFigure Build(GameObject root, SoldierLook? look = null, WeaponModel? weapon = WeaponModel.AK47, float height = SoldierHold.ReferenceHeight, int layer = LayerNames.Soldier, bool animate = true)
    {
        // Checked before anything is added, so a null root throws without leaving a half-built
        // figure.
        ArgumentNullException.ThrowIfNull(root);
        // Accepts heights above 0.5 m up to and including 4 m. The first test is written as a
        // negated comparison so that NaN, which fails every comparison, is turned down as well;
        // infinity is caught by the finite test.
        if (!(height > 0.5f) || !float.IsFinite(height) || height > 4f)
        {
            Log.Warning($"A soldier height of {height} is not usable; building at 1.8 m.");
            height = SoldierHold.ReferenceHeight;
        }

        // Look, Height and Rig are assigned before Dress runs because it reads all three; a later
        // change to Look would not recolour the figure.
        var figure = root.AddComponent<SoldierFigure>();
        figure.Look = look ?? SoldierLook.Enemy;
        figure.Height = height;
        figure.Rig = HumanoidBuilder.Build(root, height);
        figure.Dress(layer);
        var hand = figure.Rig.GetBoneTransform(HumanBone.RightHand)!;
        figure.GunMount = ModelParts.Point(hand, GunMountName, new Vector3(0f, -SoldierHold.PalmDrop * height, 0f));
        if (animate)
        {
            // Added before Arm is called, so that Arm finds it and hands it the controller for the
            // first weapon. Without animate the property stays null and the colliders keep their
            // default setting.
            figure.Animator = root.AddComponent<Animator>();

            // The hit boxes ride the bones: kinematic, so moving them each frame is cheap and triggers see them.
            foreach (var part in figure._parts)
            {
                foreach (var c in part.GameObject.GetComponents<Collider>())
                {
                    c.MovedByAnimation = true;
                }
            }
        }

        // Runs last because it needs GunMount for the model and Animator for the controller. It
        // runs for a null weapon too, as Clips would otherwise stay null.
        figure.Arm(weapon);
        return figure;
    }

    /// <summary>Puts <paramref name="weapon"/> in the right hand (null: empty-handed) and switches to its clips.</summary>
    public GunModel? Arm(WeaponModel? weapon)
    {
        if (Gun != null)
        {
            // Off the mount at once, so the hand holds only the new model this frame.
            Gun.GameObject.SetActive(false);
            Gun.Transform.SetParent(null, false);
            EngineObject.Destroy(Gun.GameObject);
            Gun = null;
        }

        Weapon = weapon;
        if (weapon is { } w)
        {
            Gun = GunModels.Build(w, GunMount);
        }

        Clips = SoldierAnimator.For(weapon ?? WeaponModel.Knife, Height).Clips;
        if (Animator != null)
        {
            Animator.Controller = ControllerFor(weapon ?? WeaponModel.Knife);
        }

        return Gun;
    }

    /// <summary>The first body part of a kind, or null.</summary>
    public SoldierBodyPart? Part(BodyPartKind kind) => _parts.Find(p => p.Kind == kind);

    /// <summary>The body part named <paramref name="name"/>, or null.</summary>
    public SoldierBodyPart? Part(string name) => _parts.Find(p => p.Name == name);

    private void Dress(int layer)
    {
        var h = Height;
        var k = h / SoldierHold.ReferenceHeight;
        var key = $"Soldier/{h:0.###}/";
        var uniform = ContentMaterials.Lit("Soldier Uniform", Look.Uniform);
        var vest = ContentMaterials.Lit("Soldier Vest", Look.Vest);
        var helmet = ContentMaterials.Lit("Soldier Helmet", Look.Helmet);
        var skin = ContentMaterials.Lit("Soldier Skin", Look.Skin);
        var boots = ContentMaterials.Lit("Soldier Boots", Look.Boots);
        var gloves = ContentMaterials.Lit("Soldier Gloves", Look.Gloves);
        var dark = ContentMaterials.Lit("Soldier Detail", new Color(0.12f, 0.12f, 0.12f));
        Vector3 V(float x, float y, float z) => new Vector3(x, y, z) * k;
        Transform Bone(HumanBone b) => Rig.GetBoneTransform(b)!;
        void Wear(Transform parent, string name, Material m, Action<MeshBuilder> build)
        {
            var part = ModelParts.Add(parent, name, ModelParts.Cached(key + name, build), m);

            // Far away the same part with fewer facets (heads keep three rings): a few pixels across, nobody counts them.
            part.GetComponent<MeshRenderer>()!.FarMesh = ModelParts.Cached(key + name + "/Far", b =>
            {
                b.Detail = 0.6f;
                build(b);
            });
        }

        // Torso: shirt, shoulders, vest with pouches, pack on the back.
        var pelvis = Part("Pelvis", HumanBone.Hips, layer);
        Box(pelvis, V(0f, -0.02f, 0f), V(0.34f, 0.22f, 0.22f));
        Wear(pelvis.Transform, "Trousers", uniform, b => b.AddBlock(V(0f, -0.035f, 0f), V(0.32f, 0.17f, 0.2f), Color.White));
        Wear(pelvis.Transform, "Belt", dark, b =>
        {
            b.AddBlock(V(0f, 0.055f, 0f), V(0.33f, 0.045f, 0.21f), Color.White);
            b.AddBlock(V(0.12f, 0.02f, 0.1f), V(0.07f, 0.07f, 0.05f), Color.White);
        });
        Wear(Bone(HumanBone.Spine), "Waist", uniform, b => b.AddBlock(V(0f, 0.1f, 0f), V(0.29f, 0.24f, 0.18f), Color.White));

        var torso = Part("Torso", HumanBone.Chest, layer);
        Box(torso, V(0f, 0f, 0f), V(0.4f, 0.48f, 0.27f));
        Wear(torso.Transform, "Shirt", uniform, b =>
        {
            b.AddBlock(V(0f, 0.13f, 0f), V(0.36f, 0.22f, 0.2f), Color.White);
            b.AddBlock(V(0f, 0.2f, 0f), V(0.45f, 0.08f, 0.16f), Color.White);
            b.AddTube(V(0f, 0.2f, 0.005f), V(0f, 0.262f, 0.01f), 0.075f * k, 0.066f * k, 7, Color.White); // collar
        });
        Wear(torso.Transform, "Vest", vest, b =>
        {
            b.AddProfile([new Vector2(-0.122f, -0.14f) * k, new Vector2(-0.122f, 0.2f) * k, new Vector2(0.0f, 0.22f) * k, new Vector2(0.122f, 0.19f) * k, new Vector2(0.125f, -0.14f) * k], 0.19f * k, Color.White);
            for (var i = -1; i <= 1; i++)
            {
                b.AddBlock(V(i * 0.1f, -0.07f, 0.14f), V(0.08f, 0.1f, 0.045f), new Color(0.85f, 0.85f, 0.85f));
            }

            b.AddBlock(V(0f, 0.05f, -0.17f), V(0.27f, 0.3f, 0.09f), new Color(0.8f, 0.8f, 0.8f)); // pack
            b.AddBlock(V(-0.1f, 0.22f, -0.19f), V(0.02f, 0.1f, 0.02f), new Color(0.5f, 0.5f, 0.5f)); // radio antenna base
        });

        // Head: neck, face with eyes, helmet with its rim.
        Wear(Bone(HumanBone.Neck), "NeckSkin", skin, b => b.AddTube(V(0f, -0.01f, 0f), V(0f, 0.1f, 0f), 0.05f * k, 0.048f * k, 6, Color.White));
        var head = Part("Head", HumanBone.Head, layer);
        Sphere(head, V(0f, 0.1f, 0.005f), 0.135f * k);
        Wear(head.Transform, "Face", skin, b =>
        {
            b.AddBlob(V(0f, 0.1f, 0.012f), V(0.092f, 0.112f, 0.102f), 5, 8, Color.White);
            b.AddBlock(V(0f, 0.085f, 0.112f), V(0.025f, 0.035f, 0.025f), Color.White); // nose
        });
        Wear(head.Transform, "Eyes", dark, b =>
        {
            b.AddBlock(V(-0.036f, 0.115f, 0.096f), V(0.03f, 0.014f, 0.02f), Color.White);
            b.AddBlock(V(0.036f, 0.115f, 0.096f), V(0.03f, 0.014f, 0.02f), Color.White);
        });
        Wear(head.Transform, "Helmet", helmet, b =>
        {
            b.AddLathe(V(0f, 0f, 0.0f), [(0.245f * k, 0f), (0.235f * k, 0.07f * k), (0.2f * k, 0.118f * k), (0.15f * k, 0.132f * k), (0.115f * k, 0.136f * k), (0.105f * k, 0.15f * k), (0.1f * k, 0.15f * k), (0.1f * k, 0f)], 9, Color.White);
        });

        // Arms: sleeves, forearms, gloves.
        foreach (var right in new[] { false, true })
        {
            var side = right ? "Right" : "Left";
            var upper = Part(side + "ArmUpper", right ? HumanBone.RightUpperArm : HumanBone.LeftUpperArm, layer);
            Capsule(upper, V(0f, -0.15f, 0f), 0.062f * k, 0.37f * k);
            Wear(upper.Transform, "Sleeve", uniform, b =>
            {
                b.AddTube(V(0f, 0.02f, 0f), V(0f, -0.3f, 0f), 0.06f * k, 0.05f * k, 7, Color.White);
                b.AddBlob(V(0f, 0f, 0f), V(0.068f, 0.06f, 0.068f), 4, 7, Color.White);
            });
            var lower = Part(side + "ArmLower", right ? HumanBone.RightLowerArm : HumanBone.LeftLowerArm, layer);
            Capsule(lower, V(0f, -0.13f, 0f), 0.052f * k, 0.32f * k);
            Wear(lower.Transform, "Forearm", uniform, b => b.AddTube(V(0f, 0.01f, 0f), V(0f, -0.26f, 0f), 0.052f * k, 0.04f * k, 7, Color.White));
            Wear(Bone(right ? HumanBone.RightHand : HumanBone.LeftHand), "Glove", gloves, b =>
            {
                b.AddBlock(V(0f, -0.05f, 0.008f), V(0.05f, 0.1f, 0.085f), Color.White);
                b.AddBlock(V(0f, -0.035f, 0.055f), V(0.03f, 0.05f, 0.025f), Color.White); // thumb
            });

            var thigh = Part(side + "LegUpper", right ? HumanBone.RightUpperLeg : HumanBone.LeftUpperLeg, layer);
            Capsule(thigh, V(0f, -0.21f, 0f), 0.088f * k, 0.52f * k);
            Wear(thigh.Transform, "Thigh", uniform, b =>
            {
                b.AddTube(V(0f, 0.03f, 0f), V(0f, -0.43f, 0f), 0.092f * k, 0.068f * k, 7, Color.White);
                b.AddBlock(V(right ? 0.085f : -0.085f, -0.2f, 0.01f), V(0.04f, 0.12f, 0.1f), new Color(0.85f, 0.85f, 0.85f)); // cargo pocket
            });
            var shin = Part(side + "LegLower", right ? HumanBone.RightLowerLeg : HumanBone.LeftLowerLeg, layer);
            Capsule(shin, V(0f, -0.2f, 0f), 0.068f * k, 0.47f * k);
            Wear(shin.Transform, "Shin", uniform, b =>
            {
                b.AddTube(V(0f, 0.0f, 0f), V(0f, -0.3f, 0f), 0.068f * k, 0.056f * k, 7, Color.White);
                b.AddBlob(V(0f, 0f, 0.04f), V(0.06f, 0.055f, 0.045f), 3, 6, new Color(0.7f, 0.7f, 0.7f)); // knee pad
            });
            Wear(shin.Transform, "BootTop", boots, b => b.AddTube(V(0f, -0.27f, 0f), V(0f, -0.42f, 0f), 0.062f * k, 0.062f * k, 7, Color.White));
            Wear(Bone(right ? HumanBone.RightFoot : HumanBone.LeftFoot), "Boot", boots, b =>
            {
                b.AddProfile([new Vector2(-0.07f, -0.053f) * k, new Vector2(-0.07f, 0.03f) * k, new Vector2(0.06f, 0.015f) * k, new Vector2(0.18f, -0.01f) * k, new Vector2(0.19f, -0.053f) * k], 0.058f * k, Color.White);
            });
        }
    }

    /// <summary>
    /// Creates a body part, unlike the public overloads, which only look one up. The object is
    /// parented without keeping its world position, so it sits at the bone's origin and collider
    /// centres are measured from the joint.
    /// </summary>
    private GameObject Part(string name, HumanBone bone, int layer)
    {
        var go = new GameObject(name) { Layer = layer, Tag = SoldierBodyPart.BodyPartTag };
        go.Transform.SetParent(Rig.GetBoneTransform(bone)!, false);
        var part = go.AddComponent<SoldierBodyPart>();
        // The kind comes from PartLayout by name, and First throws when the name is missing there,
        // so a new part needs its layout entry first. The bone is taken from the argument, so the
        // two must agree.
        part.Kind = PartLayout.First(p => p.Name == name).Kind;
        part.Bone = bone;
        _parts.Add(part);
        return go;
    }

    private static void Box(GameObject go, Vector3 center, Vector3 size)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
    }

    private static void Sphere(GameObject go, Vector3 center, float radius)
    {
        var c = go.AddComponent<SphereCollider>();
        c.Center = center;
        c.Radius = radius;
    }

    private static void Capsule(GameObject go, Vector3 center, float radius, float height)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.Center = center;
        c.Radius = radius;
        c.Height = height;
        // The long axis is Y because the limb bones point along it.
        c.Direction = CapsuleDirection.Y;
    }
}

using System.Numerics;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The HUD arrow toward where the last damage came from: up for straight ahead, down for behind; fully shown for
/// about two seconds and gone after three.
/// </summary>
public sealed class tk_DamageIndicator : tk_KitComponent
{
    public Vector3 attackDirection;

    public float FadeTime = 3f;

    /// <summary>What the direction is measured from (the local soldier).</summary>
    public Transform? target;

    public float alpha;

    public float rotationOffset;

    public UiRect? IndicatorPivot;

    public CanvasGroup? IndicatorImage;

    /// <summary>
    /// The arrow itself, when it is to be carried round the pivot's rim (the interface turns each graphic about its
    /// own centre, so a child of a turned pivot would stay put): placed at <see cref="OrbitRadius"/> and turned.
    /// </summary>
    public UiRect? OrbitArrow;

    public float OrbitRadius = 110f;

    public void AttackFrom(Vector3 position)
    {
        if (position == Vector3.Zero || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            return;
        }

        attackDirection = position;
        alpha = 3f;
    }

    public override void OnUpdate()
    {
        if (alpha <= 0f)
        {
            return;
        }

        alpha -= Time.DeltaTime;
        var from = target != null ? target.Position : Transform.Position;
        var flat = attackDirection - from;
        flat.Y = 0f;

        // Damage from where the soldier stands (his own fall or grenade) has no direction: the arrow stays as it was.
        if (flat.LengthSquared() > 1e-8f)
        {
            var d = Vector3.Normalize(flat);
            var camera = Camera.Main;
            var f = camera != null ? camera.Transform.Forward : Transform.Forward;
            var side = Vector3.Cross(f, d).Y;
            rotationOffset = (1f - Vector3.Dot(f, d)) * (side > 0f ? 90f : -90f);
            if (IndicatorPivot != null)
            {
                IndicatorPivot.Rotation = -rotationOffset;
            }

            if (OrbitArrow != null)
            {
                var a = rotationOffset * MathF.PI / 180f;
                OrbitArrow.AnchoredPosition = new Vector2(MathF.Sin(a), MathF.Cos(a)) * OrbitRadius;
                OrbitArrow.Rotation = -rotationOffset;
            }
        }

        if (IndicatorImage != null)
        {
            IndicatorImage.Alpha = Math.Clamp(alpha, 0f, 1f);
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (IndicatorImage != null)
        {
            IndicatorImage.Alpha = 0f;
        }
    }
}

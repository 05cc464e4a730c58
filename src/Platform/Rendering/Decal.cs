using System.Numerics;

namespace Skirmish.Platform.Rendering;

/// <summary>
/// A textured square laid on a surface (bullet holes, scorch marks, blood). It lies in the plane through the
/// object's position across its up axis, so rotate the object with FromToRotation(up, surface normal), or call
/// <see cref="Place"/>. With a lifetime it fades out over its last <see cref="FadeTime"/> seconds; enabling it
/// again (a pooled decal) starts its life over.
/// </summary>
public sealed class Decal : Behaviour
{
    private float _age;

    /// <summary>Width and length on the surface in metres.</summary>
    public Vector2 Size { get; set; } = new(0.2f, 0.2f);

    public Color Color { get; set; } = new(0.08f, 0.08f, 0.08f, 0.9f);

    /// <summary>The mark's picture (alpha cuts its shape); a soft round spot when null.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Seconds before it is gone; 0 keeps it.</summary>
    public float Lifetime { get; set; }

    public float FadeTime { get; set; } = 1f;

    /// <summary>Disables the component when its life is over (pools reuse it); otherwise just invisible.</summary>
    public bool DisableWhenFaded { get; set; } = true;

    /// <summary>Seconds since it was last enabled.</summary>
    public float Age => _age;

    /// <summary>The surface normal the decal faces along (the object's up axis).</summary>
    public Vector3 Normal => Transform.Up;

    /// <summary>Current alpha including the fade.</summary>
    public float Alpha
    {
        get
        {
            if (Lifetime <= 0f)
            {
                return Color.A;
            }

            var left = Lifetime - _age;
            if (left <= 0f)
            {
                return 0f;
            }

            return FadeTime > 0f && left < FadeTime ? Color.A * (left / FadeTime) : Color.A;
        }
    }

    /// <summary>Moves the decal onto a surface point facing along its normal.</summary>
    public void Place(Vector3 position, Vector3 normal)
    {
        Transform.SetPositionAndRotation(position, Quat.FromToRotation(Vector3.UnitY, normal));
    }

    protected internal override void OnEnabled()
    {
        _age = 0f;
        RenderWorld.Add(RenderWorld.Decals, this);
    }

    protected internal override void OnDisabled() => RenderWorld.Decals.Remove(this);

    protected internal override void OnFrame()
    {
        _age += Platform.Time.DeltaTime;
        if (Lifetime > 0f && _age >= Lifetime && DisableWhenFaded)
        {
            Enabled = false;
        }
    }
}

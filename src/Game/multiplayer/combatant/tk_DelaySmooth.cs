using System.Numerics;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The weapon sway: the weapon holder lags the look (not on the phone build) and settles back to rest; a landing or a
/// small impact dips it down with a random turn that recovers by itself.
/// </summary>
public sealed class tk_DelaySmooth : tk_KitComponent
{
    public float maxAmount = 0.05f;
    public float MovementAmount = 2f;
    public float Smoothness = 3f;
    public float m_time = 0.2f;
    public float m_ReturnSpeed = 5f;
    public float SliderAmount = 12f;
    public float DownAmount = 13f;
    public Vector3 def;
    public Quaternion DefaultRot = Quaternion.Identity;

    /// <summary>The phone build moves only the rotation.</summary>
    public bool MobileBuild;

    /// <summary>Seeded, so a dip turns the same way in every run.</summary>
    public Random Random = new(11);

    public float Amount { get; set; }

    protected override void OnStarted()
    {
        def = Transform.LocalPosition;
        DefaultRot = Transform.LocalRotation;
        Amount = MovementAmount;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        tk_EventHandler.OnFall += OnFall;
        tk_EventHandler.OnSmallImpact += OnSmallImpact;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        tk_EventHandler.OnFall -= OnFall;
        tk_EventHandler.OnSmallImpact -= OnSmallImpact;
    }

    public void ResetSettings() => Amount = MovementAmount;

    public override void OnUpdate()
    {
        if (!tk_UtilityHelper.GetCursorState)
        {
            return;
        }

        var dt = Time.SmoothDeltaTime;
        if (!MobileBuild)
        {
            var x = Math.Clamp(-Input.GetAxis("Mouse X") * Time.DeltaTime * Amount, -maxAmount, maxAmount);
            var y = Math.Clamp(-Input.GetAxis("Mouse Y") * Time.DeltaTime * Amount, -maxAmount, maxAmount);
            Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, new Vector3(def.X + x, def.Y + y, def.Z), Math.Clamp(dt * Smoothness, 0f, 1f));
        }

        Transform.LocalRotation = Quat.Slerp(Transform.LocalRotation, DefaultRot, dt * m_ReturnSpeed);
    }

    private void OnFall(float amount) => OnSmallImpact();

    private void OnSmallImpact()
    {
        var yaw = ((float)Random.NextDouble() * 2f * SliderAmount) - SliderAmount;
        StartSequence(LandingDip.Run(Transform, Quat.Euler(DownAmount, yaw, 0f), m_time));
    }
}

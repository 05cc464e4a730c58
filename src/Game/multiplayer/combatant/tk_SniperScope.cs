using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>Fades the scope overlay in while a sniper rifle is aimed, and out again when it is not.</summary>
public sealed class tk_SniperScope : tk_KitComponent
{
    public Sprite? Scope;
    public List<GameObject> OnScopeDisable = new();
    public bool ShowDistance = true;
    public float FadeSpeed = 12f;
    public tk_Gun? m_gun;
    public float m_alpha;

    /// <summary>Never measured: the text shows "00", as it always has.</summary>
    public float m_dist;

    public Image? ScopeImage;
    public CanvasGroup? Alpha;
    public Text? DistanceText;
    public bool returnedAim = true;

    protected override void OnStarted()
    {
        if (m_gun == null)
        {
            m_gun = GetComponent<tk_Gun>();
        }

        // The HUD's overlay, unless the scene gave this rifle its own.
        if (ScopeImage == null && GameObject.FindObjectOfType<ScopeOverlay>() is { } overlay && overlay != null)
        {
            ScopeImage = overlay.Image;
            Alpha = overlay.Alpha;
            DistanceText = overlay.DistanceText;
        }

        if (ScopeImage != null && Scope != null)
        {
            ScopeImage.Sprite = Scope;
        }

        SetAlpha(0f);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        SetAlpha(0f);
    }

    public override void OnUpdate()
    {
        if (m_gun == null)
        {
            return;
        }

        var t = Math.Clamp(Time.DeltaTime * FadeSpeed, 0f, 1f);
        if (m_gun.isAimed && !m_gun.isReloading)
        {
            SetAlpha(m_alpha + ((1f - m_alpha) * t));
            OnScopeDisable.ForEach(o => o.SetActive(false));
            returnedAim = false;
        }
        else
        {
            SetAlpha(m_alpha - (m_alpha * t));
            if (m_alpha < 0.1f && !returnedAim)
            {
                // One snap to the aimed pose, so the model slides back from it.
                returnedAim = true;
                m_gun.SetToAim();
                OnScopeDisable.ForEach(o => o.SetActive(true));
            }
        }

        if (ShowDistance && DistanceText != null)
        {
            DistanceText.Value = tk_UtilityHelper.GetDoubleChar(m_dist) + "<size=10>m</size>";
        }
    }

    private void SetAlpha(float alpha)
    {
        m_alpha = alpha;
        if (Alpha != null)
        {
            Alpha.Alpha = alpha;
        }
    }
}

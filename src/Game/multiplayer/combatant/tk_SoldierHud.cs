/*
 * Redraws the whole overlay from current game state on each GUI call, keeping nothing between
 * calls except the feed reference and the styles. LocalSoldier supplies the living soldier for
 * flash and health, so both vanish on death while feed and zone warnings go on. The respawn count
 * comes last because an active kill-camera panel ends the method early.
 */
using System.Globalization;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The local soldier's own read-outs, drawn over the view: health, the red flash of a hit, the kill feed, the
/// out-of-bounds countdown and the respawn count.
/// </summary>
public sealed class tk_SoldierHud : Behaviour, IImmediateGui
{
    private static readonly GuiStyle s_health = new() { FontSize = 30f, Bold = true, Alignment = TextAnchor.LowerLeft, Wrap = false };
    private static readonly GuiStyle s_feed = new() { FontSize = 16f, Bold = true, Alignment = TextAnchor.MiddleRight, Wrap = false, Background = new Color(0.05f, 0.06f, 0.07f, 0.55f) };
    private static readonly GuiStyle s_centre = new() { FontSize = 22f, Bold = true, Alignment = TextAnchor.MiddleCenter };

    public tk_KillFeed? Feed;

    public void OnImmediateGui()
    {
        var w = ImmediateGui.ScreenWidth;
        var h = ImmediateGui.ScreenHeight;
        var mine = LocalSoldier();
        if (mine != null)
        {
            // A nearly faded flash is skipped. Full strength is drawn at 0.45 opacity, so the view
            // stays visible through it.
            if (mine.m_alpha > 0.01f)
            {
                ImmediateGui.DrawRect(ImmediateGui.FullScreen, mine.PaintFlashColor.WithAlpha(Math.Clamp(mine.m_alpha, 0f, 1f) * 0.45f));
            }

            ImmediateGui.Label(new GuiRect(24f, h - 64f, 260f, 44f), mine.HealthText, s_health);
        }

        if (Feed != null)
        {
            // Rows start at 70, 100, 130 and so on: 26 high with a gap of 4, ending 20 short of
            // the right edge.
            var y = 70f;
            foreach (var line in Feed.Lines)
            {
                var text = $"<color=#{Hex(line.KillerColor)}>{line.Killer}</color>  {line.HowKill}  <color=#{Hex(line.KilledColor)}>{line.Killed}</color> ";
                ImmediateGui.Label(new GuiRect(w - 520f, y, 500f, 26f), text, s_feed);
                y += 30f;
            }
        }

        foreach (var zone in GameObject.FindObjectsOfType<tk_DeathZone>())
        {
            if (zone.mOn)
            {
                ImmediateGui.Label(new GuiRect(0f, h * 0.3f, w, 120f), zone.KillZoneText, s_centre);
            }
        }

        // The match's kill-camera panel counts down the respawn itself: one count on screen, not two that disagree.
        if (tk_UIReferences.Instance is { } ui && ui != null && ui.KillCamUI != null && ui.KillCamUI.ActiveInHierarchy)
        {
            // Anything drawn below this point also disappears while the panel is up.
            return;
        }

        foreach (var respawn in GameObject.FindObjectsOfType<tk_Respawner>())
        {
            // Rounding up shows 2.1 seconds as 3, so 0 appears only when the time has run out.
            ImmediateGui.Label(new GuiRect(0f, h * 0.6f, w, 40f), string.Format(CultureInfo.InvariantCulture, tk_GameTexts.RespawnIn, (int)MathF.Ceiling(respawn.Remaining)), s_centre);
        }
    }

    private static tk_PlayerDamageManager? LocalSoldier()
    {
        var manager = tk_GameManager.Instance;
        if (manager == null || manager.OurPlayer == null)
        {
            return null;
        }

        var pdm = manager.OurPlayer.GetComponent<tk_PlayerDamageManager>();
        // A dead soldier counts as none, which hides his health and flash.
        return pdm == null || pdm.dead ? null : pdm;
    }

    /// <summary>
    /// Clamping keeps each channel at two digits, and the cast cuts off fractions: (1, 0.5, 0)
    /// becomes FF7F00. Alpha is left out.
    /// </summary>
    private static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture, $"{(int)(Math.Clamp(c.R, 0f, 1f) * 255):X2}{(int)(Math.Clamp(c.G, 0f, 1f) * 255):X2}{(int)(Math.Clamp(c.B, 0f, 1f) * 255):X2}");
}

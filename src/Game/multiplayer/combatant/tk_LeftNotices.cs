/*
 * Turns each pick-up event into a text row under this object. The handler is subscribed only while
 * the component is enabled; it formats the amount and hands it to the method that builds the row,
 * puts it first and lays out the list again. Rows that are gone are dropped whenever the list is
 * read or added to.
 */
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>The left-hand list of short notices (pick-ups), newest first, each gone after seven seconds.</summary>
public sealed class tk_LeftNotices : Behaviour
{
    public const float NoticeTime = 7f;

    /// <summary>Height of one notice, pixels.</summary>
    public float RowHeight = 30f;

    private readonly List<tk_UILeftNotifier> _shown = new();

    public IReadOnlyList<tk_UILeftNotifier> Shown
    {
        get
        {
            _shown.RemoveAll(n => n == null);
            return _shown;
        }
    }

    protected override void OnEnabled() => tk_EventHandler.OnPickUp += OnPickUp;

    /// <summary>
    /// Without this, enabling again would subscribe twice and show each pick-up twice.
    /// </summary>
    protected override void OnDisabled() => tk_EventHandler.OnPickUp -= OnPickUp;

    public void AddLeftNotifier(string text)
    {
        var go = new GameObject("Notice");
        go.Transform.SetParent(Transform, false);
        var label = go.AddComponent<Text>();
        label.FontSize = 20f;
        label.Bold = true;
        label.ShadowColor = new Color(0f, 0f, 0f, 0.8f);
        var rect = label.Rect;
        rect.SetAnchors(new System.Numerics.Vector2(0f, 1f), new System.Numerics.Vector2(0f, 1f));
        rect.Pivot = new System.Numerics.Vector2(0f, 1f);
        rect.SizeDelta = new System.Numerics.Vector2(360f, RowHeight);
        var notice = go.AddComponent<tk_UILeftNotifier>();
        notice.m_Text = label;
        notice.SetInfo(text.ToUpperInvariant(), NoticeTime);
        // Destroyed notices compare equal to null; dropping them first leaves no gaps in the row
        // positions set below.
        _shown.RemoveAll(n => n == null);
        _shown.Insert(0, notice);
        // Row i sits i * RowHeight below the top: at 30, the third is at y = -60.
        for (var i = 0; i < _shown.Count; i++)
        {
            _shown[i].GetComponent<UiRect>()!.AnchoredPosition = new System.Numerics.Vector2(0f, -i * RowHeight);
        }
    }

    /// <summary>The health pick-up notice.</summary>
    public void OnPickUp(int amount) => AddLeftNotifier($"+{amount} Health");
}

using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>The loadout bar: one icon per carried gun; a slot with no gun is hidden.</summary>
public sealed class tk_WeaponLoadoutUI : tk_KitComponent
{
    public UiRect? BackRect;

    public List<GameObject> SlotsGroups = new();

    public Image?[] IconsImg = [];

    public CanvasGroup? Alpha;

    /// <summary>The highlighted slot; stays where the loadout put it.</summary>
    public int current;

    protected override void OnStarted()
    {
        if (Alpha != null)
        {
            Alpha.Alpha = 0f;
            Alpha.GameObject.SetActive(false);
        }

        IconsImg = SlotsGroups.Select(g => g == null ? null : g.GetComponentInChildren<Image>(true)).ToArray();
        if (IconsImg.Length > 0 && IconsImg[0] is { } first && first != null)
        {
            first.Color = Color.Black;
        }
    }

    /// <summary>Fills the slots from the loadout; slot groups beyond the list, or without a gun, are hidden.</summary>
    public void SetInitLoadout(IReadOnlyList<tk_GunInfo?> guns)
    {
        if (IconsImg.Length != SlotsGroups.Count)
        {
            IconsImg = SlotsGroups.Select(g => g == null ? null : g.GetComponentInChildren<Image>(true)).ToArray();
        }

        for (var i = 0; i < SlotsGroups.Count; i++)
        {
            var group = SlotsGroups[i];
            if (group == null)
            {
                continue;
            }

            var gun = i < guns.Count ? guns[i] : null;
            if (gun is null || gun.GunIcon is null)
            {
                group.SetActive(false);
                continue;
            }

            group.SetActive(true);
            if (IconsImg[i] is { } icon && icon != null)
            {
                icon.Sprite = gun.GunIcon;
            }
        }

        if (BackRect != null && SlotsGroups.Count > 0 && SlotsGroups[0] != null && SlotsGroups[0].GetComponent<UiRect>() is { } slot0 && slot0 != null)
        {
            BackRect.AnchoredPosition = slot0.AnchoredPosition;
        }

        current = 0;
    }

    public void ReplaceSlot(int slot, tk_GunInfo? gun)
    {
        if (gun?.GunIcon is null || slot < 0 || slot >= IconsImg.Length || IconsImg[slot] is not { } icon || icon == null)
        {
            return;
        }

        icon.Sprite = gun.GunIcon;
    }

    /// <summary>A switch stops the bar's running sequences; the highlight stays where it is.</summary>
    public void ChangeWeapon(int nextSlot) => StopAllSequences();
}

/*
 * Writes the stored multiplayer character and loadout slot into the label once at start, then
 * polls the Back key each frame to return to the multiplayer gun screen.
 */
using System.Globalization;
using Skirmish.Platform;
using Skirmish.Platform.Storage;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Frontend;

/// <summary>Stands in for the multiplayer lobby until it exists: shows the stored loadout, and Back.</summary>
public sealed class LobbyPlaceholder : Behaviour
{
    public Text? Label;

    public void Back() => SceneManager.LoadScene(FrontendScenes.MultiplayerGunSelction);

    protected override void OnStarted()
    {
        // The label is optional; leaving it out does not affect Back.
        if (Label == null)
        {
            return;
        }

        var character = PrefsStore.GetInt(ProgressKeys.MultiplayerCharacter);
        var slot = PrefsStore.GetInt(ProgressKeys.MultiplayerCurrentGun);
        // Character 2 with slot 0 reads "Soldier 2    Loadout slot 0".
        Label.Value = string.Create(CultureInfo.InvariantCulture, $"Soldier {character}    Loadout slot {slot}");
    }

    protected override void OnFrame()
    {
        if (BackKey.Take())
        {
            Back();
        }
    }
}

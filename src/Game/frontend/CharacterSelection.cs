/*
 * Routes the four character choices through one method that updates the display, enables Next and
 * stores the number. Next and Back only load scenes, so the choice reaches later screens through
 * PrefsStore. Escape is polled each frame and acts as Back.
 */
using Skirmish.Platform;
using Skirmish.Platform.Storage;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Frontend;

/// <summary>The multiplayer character screen: four soldiers, one stored in "multiplayerCharacter".</summary>
public sealed class CharacterSelection : Behaviour
{
    public const int CharacterCount = 4;

    /// <summary>Character displays, in character order.</summary>
    public GameObject?[] Characters = new GameObject?[CharacterCount];

    public Button? NextButton;

    public void Character1() => Choose(1);

    public void Character2() => Choose(2);

    public void Character3() => Choose(3);

    public void Character4() => Choose(4);

    public void Back() => SceneManager.LoadScene(FrontendScenes.MainSlection);

    public void Next() => SceneManager.LoadScene(FrontendScenes.MultiplayerGunSelction);

    protected override void OnFrame()
    {
        if (BackKey.Take())
        {
            Back();
        }
    }

    private void Choose(int k)
    {
        // Characters is zero-based while k runs from 1 to 4: character 3 shows slot 2 but is
        // stored as 3.
        GunSelectionScript.ShowOnly(Characters, k - 1);
        if (NextButton != null)
        {
            NextButton.Interactable = true;
        }

        PrefsStore.SetInt(ProgressKeys.MultiplayerCharacter, k);
    }
}

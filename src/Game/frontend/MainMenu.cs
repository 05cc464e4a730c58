/*
 * Links the single-player scene's menu state to the player found through the main camera.
 * OnStarted does the one-time setup: it stores the player, adds an audio source, picks which enemy
 * group is active and then disables the component. OnFrame matters only after the component is
 * enabled again; it waits for resumePress, releases the pause held in Time.Requests, clears the
 * player's flags and disables the component once more. PlayButtonFx depends on the audio source
 * that OnStarted creates.
 */
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Rendering;
using Skirmish.Platform.Storage;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Frontend;

/// <summary>
/// The in-game menu of the single-player scene. It draws nothing: on start it links to the player, wakes the
/// enemy group of the game variant and switches itself off; switched on again, it resumes play on request.
/// </summary>
public sealed class MainMenu : Behaviour
{
    /// <summary>
    /// Set by OnStarted and null when FindPlayer finds nothing; OnFrame does nothing while it is
    /// null.
    /// </summary>
    public IMenuPlayer? FPSPlayerComponent;

    public bool useMainMenu = true;
    public bool scaleWithScreenSize;
    public bool menuDisplayed;
    /// <summary>
    /// Request flag: OnFrame acts on it once and clears it.
    /// </summary>
    public bool resumePress;
    public bool dzState;
    public bool dzButtonState;
    public bool invulButtonState;
    public bool giveAllButtonState;
    public bool initSyles;
    /// <summary>
    /// True when the list holds fewer than three groups or one of its first three is null; the
    /// groups then keep the active state they had.
    /// </summary>
    public bool npcGoupsNull;
    public bool hungerThirstActive;

    /// <summary>
    /// Indexed by the stored game type, so the order of the entries decides which group wakes.
    /// </summary>
    public List<GameObject?> NpcGroups = new();

    public AudioSource? aSource;
    public AudioClip? buttonClickFx;
    public float buttonFxVol = 1f;
    public AudioClip? invulClickFx;
    public float invulFxVol = 1f;
    public AudioClip? giveAllClickFx;
    public float giveAllFxVol = 1f;
    public AudioClip? beepClickFx;
    public float beepFxVol = 1f;

    public string? font;
    public Color GuiTint = Color.White;
    public Color btnTextColor = Color.White;
    public Color btnActiveTextColor = Color.White;
    public int fontSize = 14;
    public int titleFontSize = 14;
    public float fontSizeScaled = 0.025f;
    public float titleFontSizeScaled;
    public float menuPosV = 0.3f;
    public float menuPosH = 0.5f;
    public float buttonHeight;
    public float buttonWidth;
    public float buttonHeightScaled = 0.075f;
    public float buttonWidthScaled = 0.31f;
    public float buttonHeightAmt;
    public float buttonWidthAmt;
    public float buttonSpacing = 10f;
    public float buttonV;
    public float buttonH;
    public GuiStyle? buttonActive;
    public GuiStyle? buttonInActive;
    public GuiStyle? toggleButtonStyle1;
    public GuiStyle? toggleButtonStyle2;
    public GuiStyle? toggleButtonStyle3;
    public GuiStyle? mainButtonSyle;
    public GuiStyle? mapButtonStyle;
    public GuiStyle? titleStyle;

    /// <summary>
    /// All button sounds share one source, so each call overwrites its clip and volume.
    /// </summary>
    public void PlayButtonFx(AudioClip? clip, float volume)
    {
        if (aSource == null)
        {
            Log.Warning("MainMenu: no audio source for the button sound.");
            return;
        }

        aSource.Volume = volume;
        aSource.Clip = clip;
        aSource.Play();
    }

    protected override void OnStarted()
    {
        FPSPlayerComponent = FindPlayer();
        if (FPSPlayerComponent is null)
        {
            Log.Error("MainMenu: the main camera names no player; the menu stays off.");
            // Returning here leaves aSource null and the enemy groups untouched.
            Enabled = false;
            return;
        }

        aSource = GameObject.AddComponent<AudioSource>();
        aSource.SpatialBlend = 0f;
        aSource.Volume = 1f;
        aSource.PlayOnCreated = false;

        hungerThirstActive = FPSPlayerComponent.usePlayerThirst;
        // The count is tested first so that the three index reads stay in range. Entries from the
        // fourth on may still be null, which the loop below allows for.
        if (NpcGroups.Count >= 3 && NpcGroups[0] != null && NpcGroups[1] != null && NpcGroups[2] != null)
        {
            foreach (var group in NpcGroups)
            {
                if (group != null)
                {
                    group.SetActive(false);
                }
            }

            // With three groups, a stored 0 wakes the first; a stored 3 is out of range, so every
            // group stays hidden and a warning is logged.
            var variant = PrefsStore.GetInt(ProgressKeys.GameType);
            if (variant >= 0 && variant < NpcGroups.Count && NpcGroups[variant] != null)
            {
                NpcGroups[variant]!.SetActive(true);
            }
            else
            {
                Log.Warning($"MainMenu: no enemy group for game type {variant}.");
            }
        }
        else
        {
            npcGoupsNull = true;
        }

        Enabled = false;
    }

    protected override void OnFrame()
    {
        if (!resumePress || FPSPlayerComponent is null)
        {
            return;
        }

        // The menu's pause is taken back; the pace the player had before it comes back with it.
        Time.Requests.Release(this, TimeRequest.Pause, FPSPlayerComponent.menuTime);
        // Left set, this would resume play on the first frame after the menu is next enabled.
        resumePress = false;
        FPSPlayerComponent.paused = false;
        FPSPlayerComponent.menuDisplayed = false;
        Enabled = false;
    }

    /// <summary>
    /// Searches by interface: the camera's IPlayerCamera names the player object, whose first
    /// IMenuPlayer component is returned. A link without a player object ends the search, while a
    /// player object lacking IMenuPlayer lets it go on to the camera's next component.
    /// </summary>
    private static IMenuPlayer? FindPlayer()
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return null;
        }

        foreach (var component in camera.GameObject.Components)
        {
            if (component is IPlayerCamera link)
            {
                var player = link.playerObj;
                if (player == null)
                {
                    return null;
                }

                foreach (var candidate in player.Components)
                {
                    if (candidate is IMenuPlayer menuPlayer)
                    {
                        return menuPlayer;
                    }
                }
            }
        }

        return null;
    }
}

/*
 * Plays the way from the main selection to the multiplayer lobby by clicking named buttons on a
 * FrontendHost, then checks what each screen stored or shows. Each test makes its own host, loads
 * a scene by name and drives it from there. Choices pass between screens through PrefsStore and
 * static fields such as gunIndex. A scene change takes time, so a test waits with WaitForScene
 * before it reads the next screen or clicks in it.
 */
using Skirmish.Game.Frontend;
using Skirmish.Platform;
using Skirmish.Platform.Storage;

namespace Skirmish.Game.Tests.Frontend;

public class MultiplayerFlowTests
{
    [Fact]
    public void Main_selection_to_the_lobby_stores_the_soldier_and_the_slot()
    {
        using var game = new FrontendHost();
        game.Load("MainSlection");
        game.Click("MultiplayerButton");
        Assert.True(game.WaitForScene("CharacterSelection"));
        // One more frame after the scene change, so the new screen has run before its starting
        // state is read: soldier 0 and a NextButton that cannot be pressed until a soldier is
        // picked.
        game.Host.Step();
        Assert.Equal(0, PrefsStore.GetInt("multiplayerCharacter"));
        Assert.False(FrontendHost.Button("NextButton").Interactable);

        game.Click("Character3");
        Assert.Equal(3, PrefsStore.GetInt("multiplayerCharacter"));
        Assert.True(FrontendHost.Button("NextButton").Interactable);
        // Entry k - 1 of the array is CharacterDisplay_k, so a single true in third place means
        // that picking a soldier hides the other three.
        Assert.Equal([false, false, true, false], Enumerable.Range(1, 4).Select(k => FrontendHost.Shown($"CharacterDisplay_{k}")));
        game.Click("Character2");
        Assert.Equal([false, true, false, false], Enumerable.Range(1, 4).Select(k => FrontendHost.Shown($"CharacterDisplay_{k}")));

        game.Click("NextButton");
        Assert.True(game.WaitForScene("MultiplayerGunSelction"));
        game.Host.Step();
        game.Click("MP5Btn");
        // The gun's index and its stored slot are two numberings: MP5 has index 5 here, but slot 3
        // is what the lobby finds stored below.
        Assert.Equal(5, multiplayerGunselection.gunIndex);
        game.Click("SelectButton");
        Assert.True(FrontendHost.Shown("GunLoadingPanel"));
        // Stops half a second short of the delay to prove that the gun screen is still there; the
        // wait that follows covers the rest.
        game.Host.StepSeconds(multiplayerGunselection.LoadDelay - 0.5f);
        Assert.Equal("MultiplayerGunSelction", FrontendHost.Scene);
        Assert.True(game.WaitForScene("MainMenu"));
        game.Host.Step();

        Assert.Equal(2, PrefsStore.GetInt("multiplayerCharacter"));
        Assert.Equal(3, PrefsStore.GetInt("MultiplayerCurrentGun"));
        Assert.Equal(1, GunSelectionScript.gunIndex);
        game.Click("BackButton");
        Assert.True(game.WaitForScene("MultiplayerGunSelction"));
    }

    /// <summary>
    /// The stored slot is the last one written. SniperBtn writes none, so MP5Btn followed by
    /// SniperBtn leaves MP5's 3 in place.
    /// </summary>
    [Theory]
    [InlineData(new[] { "M4Btn", "ShotgunBtn" }, 2)]
    [InlineData(new[] { "MP5Btn", "SniperBtn" }, 3)]
    [InlineData(new[] { "AK47Btn" }, 0)]
    [InlineData(new[] { "M1911Btn" }, 1)]
    [InlineData(new[] { "M4Btn", "AK47Btn", "M1911Btn" }, 1)]
    public void The_stored_slot_follows_the_last_gun_that_names_one(string[] presses, int slot)
    {
        using var game = new FrontendHost();
        game.Load("MultiplayerGunSelction");
        foreach (var press in presses)
        {
            game.Click(press);
        }

        // The default of -1 tells a key that was never written from AK47's real slot 0.
        Assert.Equal(slot, PrefsStore.GetInt("MultiplayerCurrentGun", -1));
    }

    /// <summary>
    /// Unlike the slot, the name is overwritten by each press, so the last gun clicked wins even
    /// when it has no slot.
    /// </summary>
    [Theory]
    [InlineData(new[] { "AK47Btn" }, "AK47")]
    [InlineData(new[] { "M4Btn", "SniperBtn" }, "Sniper")]
    [InlineData(new[] { "SniperBtn", "ShotgunBtn" }, "Shotgun")]
    [InlineData(new[] { "ShotgunBtn", "M1911Btn" }, "M1911")]
    [InlineData(new[] { "MP5Btn" }, "MP5")]
    [InlineData(new[] { "AK47Btn", "M4Btn" }, "M4")]
    public void Every_gun_stores_itself_as_the_gun_to_hold(string[] presses, string gun)
    {
        using var game = new FrontendHost();
        game.Load("MultiplayerGunSelction");
        foreach (var press in presses)
        {
            game.Click(press);
        }

        Assert.Equal(gun, PrefsStore.GetString(ProgressKeys.MultiplayerChosenGun));
    }

    [Fact]
    public void Guns_that_name_no_slot_store_nothing_but_are_shown()
    {
        using var game = new FrontendHost();
        game.Load("MultiplayerGunSelction");
        game.Click("SniperBtn");

        Assert.False(PrefsStore.HasKey("MultiplayerCurrentGun"));
        Assert.Equal(6, multiplayerGunselection.gunIndex);
        Assert.True(FrontendHost.Shown("GunDisplay_6"));
        Assert.True(FrontendHost.Shown("GunInfo_6"));
    }

    [Theory]
    [InlineData("MultiplayerGunSelction", "CharacterSelection")]
    [InlineData("CharacterSelection", "MainSlection")]
    [InlineData("MainMenu", "MultiplayerGunSelction")]
    public void Escape_goes_back_one_screen(string from, string to)
    {
        using var game = new FrontendHost();
        // Stored before the screen loads, so that neither opening a screen nor leaving it by
        // Escape may reset the choices. Going back to CharacterSelection must still find soldier
        // 4.
        PrefsStore.SetInt("multiplayerCharacter", 4);
        PrefsStore.SetInt("MultiplayerCurrentGun", 2);
        game.Load(from);
        game.Escape();

        Assert.True(game.WaitForScene(to));
        Assert.Equal(4, PrefsStore.GetInt("multiplayerCharacter"));
        Assert.Equal(2, PrefsStore.GetInt("MultiplayerCurrentGun"));
    }

    [Fact]
    public void The_lobby_asks_the_multiplayer_settings_to_start_again()
    {
        using var game = new FrontendHost();
        var restarts = 0;
        // The hook is set before the scene loads, because the lobby calls it while starting up.
        // The exact count of 1 also catches a second call.
        mys.RerunSettingsStartup = () => restarts++;
        game.Load("MainMenu");
        game.Host.Step();

        Assert.Equal(1, restarts);
    }
}

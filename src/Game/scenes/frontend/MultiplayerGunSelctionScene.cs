/*
 * Assembles the multiplayer loadout screen and wires it to a multiplayerGunselection component.
 * The component is added before the widgets because their handlers are methods on it; the finished
 * widgets are then stored in its fields for it to work with.
 */
using System.Numerics;
using Skirmish.Game.Frontend;
using Skirmish.Platform;

namespace Skirmish.Game.Scenes.Frontend;

/// <summary>The multiplayer gun screen: six guns, Select to the lobby, Back to the soldiers.</summary>
public static class MultiplayerGunSelctionScene
{
    public static void Build()
    {
        FrontendAudio.AddSoundManager();
        var canvas = MenuKit.Screen("MultiplayerGunSelctionCanvas");
        var root = canvas.Transform;
        var page = MenuKit.Page(root, "GunSelectionPanel");
        var script = canvas.GameObject.AddComponent<multiplayerGunselection>();
        MenuKit.Title(page.Transform, "MULTIPLAYER LOADOUT", "The weapon in your hands when you spawn");
        // Handlers are in the order of MenuGun.All; a swapped pair would make a button pick
        // another gun.
        var board = GunBoard.Build(page.Transform, [script.M1911Btn, script.ShotgunBtn, script.AK47Btn, script.M4Btn, script.MP5Btn, script.SniperBtn]);
        script.guns = board.Displays;
        script.gunInfo = board.Infos;
        script.gunSelectionPanel = page;
        MenuKit.Button(page.Transform, "BackButton", "BACK", MenuKit.BottomLeft, new Vector2(60f, 40f), new Vector2(180f, 56f), ButtonKind.Secondary, script.BackBtn);
        script.selectBtn = MenuKit.Button(page.Transform, "SelectButton", "SELECT", MenuKit.BottomRight, new Vector2(-60f, 40f), new Vector2(240f, 56f), ButtonKind.Primary, script.SelectBtn, 24f);
        // Parented to the canvas, not the page, so hiding the page does not hide the wait.
        script.loadingPanel = MenuKit.LoadingPanel(root, "GunLoadingPanel", multiplayerGunselection.LoadDelay, "JOINING THE LOBBY", "Capture the flag: bring the enemy flag home to score.");
    }
}

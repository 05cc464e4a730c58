/*
 * Puts together the lobby screen and ties it to the LobbyPlaceholder on the canvas. That component
 * is added before the Back button, whose handler is bound to it, and is given the Loadout label so
 * it can write to it.
 */
using System.Numerics;
using Skirmish.Game.Frontend;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Scenes.Frontend;

/// <summary>The multiplayer lobby's place in the scene chain, holding only a panel and Back until the lobby is built.</summary>
public static class MainMenuScene
{
    public static void Build()
    {
        FrontendAudio.AddSoundManager();
        new GameObject("MultiplayerSettingsRestart").AddComponent<mys>();
        var canvas = MenuKit.Screen("MainMenuCanvas");
        var root = canvas.Transform;
        var lobby = canvas.GameObject.AddComponent<LobbyPlaceholder>();
        MenuKit.Title(root, "MULTIPLAYER LOBBY", "Rooms will be listed here");
        var panel = MenuKit.Box(root, "LobbyPanel", MenuPalette.Panel, MenuKit.Center, new Vector2(0f, -10f), new Vector2(640f, 300f), 10f);
        // Left empty for the component to fill. The notice below it is fixed text, so no reference
        // to that label is kept.
        lobby.Label = MenuKit.Label(panel.Transform, "Loadout", string.Empty, 22f, MenuKit.Top, new Vector2(0f, -30f), new Vector2(600f, 34f), TextAnchor.MiddleCenter, MenuPalette.Khaki, bold: true);
        MenuKit.Label(panel.Transform, "Notice", "No rooms yet.", 20f, MenuKit.Center, new Vector2(0f, -10f), new Vector2(600f, 30f), TextAnchor.MiddleCenter, MenuPalette.TextDim);
        MenuKit.Button(root, "BackButton", "BACK", MenuKit.BottomLeft, new Vector2(60f, 40f), new Vector2(180f, 56f), ButtonKind.Secondary, lobby.Back);
    }
}

/*
 * Assembles the character screen and wires it to the CharacterSelection component on the canvas.
 * Build makes one card per row of s_soldiers, with that component's methods as press handlers, and
 * stores each card's hidden frame in Characters and the NEXT button in NextButton. What a press
 * does is decided by the component, which reaches the screen through those references.
 */
using System.Numerics;
using Skirmish.Game.Frontend;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Scenes.Frontend;

/// <summary>The multiplayer character screen: four soldier cards; the chosen one wears a frame.</summary>
public static class CharacterSelectionScene
{
    /// <summary>
    /// Row order is tied to the handlers in Build: the first row gets Character1, the last
    /// Character4. A fifth row without a fifth handler would index past the end of that array.
    /// </summary>
    private static readonly (string Name, string Role, Color Uniform, Color Gear, Color Skin)[] s_soldiers =
    [
        ("RANGER", "Woodland camo", Color.FromBytes(86, 104, 66), Color.FromBytes(58, 66, 48), Color.FromBytes(214, 170, 132)),
        ("NOMAD", "Desert kit", Color.FromBytes(176, 150, 104), Color.FromBytes(120, 100, 70), Color.FromBytes(160, 112, 80)),
        ("FROST", "Winter gear", Color.FromBytes(196, 202, 204), Color.FromBytes(120, 130, 136), Color.FromBytes(232, 196, 164)),
        ("SHADOW", "Night ops", Color.FromBytes(64, 70, 84), Color.FromBytes(38, 42, 50), Color.FromBytes(120, 84, 60)),
    ];

    public static void Build()
    {
        FrontendAudio.AddSoundManager();
        var canvas = MenuKit.Screen("CharacterSelectionCanvas");
        var root = canvas.Transform;
        // Added before the cards, because their handlers are methods bound to this instance.
        var screen = canvas.GameObject.AddComponent<CharacterSelection>();
        MenuKit.Title(root, "CHOOSE YOUR SOLDIER", "Your soldier in every multiplayer match");

        Action[] handlers = [screen.Character1, screen.Character2, screen.Character3, screen.Character4];
        for (var i = 0; i < s_soldiers.Length; i++)
        {
            var soldier = s_soldiers[i];
            // Subtracting 1.5 centres the four cards: x comes to -375, -125, 125 and 375. At 220
            // wide and 250 apart they leave gaps of 30.
            var card = MenuKit.Button(root, $"Character{i + 1}", string.Empty, MenuKit.Center, new Vector2((i - 1.5f) * 250f, 10f), new Vector2(220f, 330f), ButtonKind.Tile, handlers[i]);
            var figure = UiBuilder.CreateElement(card.Transform, "FigureArea");
            figure.Place(MenuKit.Top, new Vector2(0f, -24f), new Vector2(138f, 230f));
            SoldierArt.Build(figure.Transform, "Figure", soldier.Uniform, soldier.Gear, soldier.Skin);
            MenuKit.Label(card.Transform, "Name", soldier.Name, 24f, MenuKit.Bottom, new Vector2(0f, 40f), new Vector2(200f, 32f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
            MenuKit.Label(card.Transform, "Role", soldier.Role, 16f, MenuKit.Bottom, new Vector2(0f, 16f), new Vector2(200f, 24f), TextAnchor.MiddleCenter, MenuPalette.TextDim);
            // Slots count from 0, in step with the rows and handlers, while object names count
            // from 1, hence i + 1.
            screen.Characters[i] = Highlight(card.Transform, i + 1);
        }

        MenuKit.Button(root, "BackButton", "BACK", MenuKit.BottomLeft, new Vector2(60f, 40f), new Vector2(180f, 56f), ButtonKind.Secondary, screen.Back);
        var next = MenuKit.Button(root, "NextButton", "NEXT", MenuKit.BottomRight, new Vector2(-60f, 40f), new Vector2(240f, 56f), ButtonKind.Primary, screen.Next, 24f);
        // Nothing is chosen yet on this visit, so there is nothing to go on with.
        next.Interactable = false;
        // Hands the disabled button to the component, which could not otherwise reach it to enable
        // it.
        screen.NextButton = next;
    }

    /// <summary>A khaki frame and a "SELECTED" tab over a card, shown for the chosen soldier.</summary>
    private static GameObject Highlight(Transform card, int k)
    {
        var frame = UiBuilder.CreateElement(card, $"CharacterDisplay_{k}");
        // Negative insets push the frame 4 units past the card on each side, so a card of 220 by
        // 330 gets a frame of 228 by 338. The edge bars below use those lengths as fixed numbers
        // and must follow any change of card size.
        frame.Stretch(-4f, -4f, -4f, -4f);
        var c = MenuPalette.Khaki;
        MenuKit.Box(frame.Transform, "EdgeTop", c, MenuKit.Top, Vector2.Zero, new Vector2(228f, 4f), 0f);
        MenuKit.Box(frame.Transform, "EdgeBottom", c, MenuKit.Bottom, Vector2.Zero, new Vector2(228f, 4f), 0f);
        MenuKit.Box(frame.Transform, "EdgeLeft", c, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(4f, 338f), 0f);
        MenuKit.Box(frame.Transform, "EdgeRight", c, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(4f, 338f), 0f);
        // Raised by 12 with a height of 26, so the tab straddles the frame's top edge.
        var tab = MenuKit.Box(frame.Transform, "Tab", c, MenuKit.Top, new Vector2(0f, 12f), new Vector2(120f, 26f), 4f);
        MenuKit.Label(tab.Transform, "TabText", "SELECTED", 15f, MenuKit.Center, Vector2.Zero, new Vector2(120f, 24f), TextAnchor.MiddleCenter, MenuPalette.Background, bold: true);
        // Only the parent is switched off; the bars and tab stay active under it, so one SetActive
        // on the returned object shows or hides them together.
        frame.GameObject.SetActive(false);
        return frame.GameObject;
    }
}

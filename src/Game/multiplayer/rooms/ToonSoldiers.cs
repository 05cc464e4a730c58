using Skirmish.Game.Content;
using Skirmish.Game.Frontend;
using Skirmish.Platform;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>
/// The multiplayer characters: templates "ToonSoldier" + n, created over the network. 1 to 4 are the characters
/// of the character screen; 0 is what a player who never chose one has, and looks like the first.
/// </summary>
public static class ToonSoldiers
{
    public const string Prefix = "ToonSoldier";
    public const int FirstCharacter = 1;
    public const string ModelName = "Model";

    /// <summary>Skin and own uniform of each character; in a team the uniform takes the team colour.</summary>
    private static readonly (Color Skin, Color Uniform)[] s_characters =
    [
        (new(0.86f, 0.66f, 0.52f), new(0.42f, 0.45f, 0.38f)),
        (new(0.86f, 0.66f, 0.52f), new(0.42f, 0.45f, 0.38f)),
        (new(0.55f, 0.38f, 0.26f), new(0.48f, 0.42f, 0.30f)),
        (new(0.93f, 0.76f, 0.62f), new(0.34f, 0.36f, 0.40f)),
        (new(0.70f, 0.50f, 0.36f), new(0.30f, 0.33f, 0.26f)),
    ];

    public static int LastCharacter => CharacterSelection.CharacterCount;

    public static string NameOf(int character) => Prefix + character.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Registers every character for network creation; registering again changes nothing.</summary>
    public static void Register()
    {
        for (var n = 0; n <= LastCharacter; n++)
        {
            var character = n;
            if (!NetworkTemplates.IsAllowed(NameOf(character)))
            {
                NetworkTemplates.Register(NameOf(character), go => Build(go, character));
            }
        }
    }

    /// <summary>The template of a stored character; the first character, with a warning, when there is none for it.</summary>
    public static string TemplateFor(int character)
    {
        Register();
        var name = NameOf(character);
        if (NetworkTemplates.IsAllowed(name))
        {
            return name;
        }

        Log.Warning($"No character template '{name}'; using {NameOf(FirstCharacter)}.");
        return NameOf(FirstCharacter);
    }

    /// <summary>The figure's colours for a team (the team's colour on the uniform), or its own outside a team.</summary>
    public static SoldierLook LookFor(int character, Team team)
    {
        var (skin, uniform) = s_characters[Math.Clamp(character, 0, s_characters.Length - 1)];
        var look = team is Team.Delta or Team.Recon ? SoldierLook.ForTeam(PlayerProperties.GetTeamColor(team)) : SoldierLook.ForTeam(uniform);
        return look with { Skin = skin };
    }

    private static void Build(GameObject root, int character)
    {
        root.AddComponent<NetView>();
        var soldier = root.AddComponent<ToonSoldier>();
        soldier.Character = character;
        var model = new GameObject(ModelName) { Layer = root.Layer };
        model.Transform.SetParent(root.Transform, false);
        soldier.Figure = SoldierFigure.Build(model, LookFor(character, Team.None), weapon: WeaponModel.AK47);
        Combatant.SoldierAssembly.Build(root, model, soldier.Figure);
    }
}

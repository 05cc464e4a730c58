using Skirmish.Platform;

namespace Skirmish.Game.Content;

/// <summary>The colours of a soldier figure. <see cref="Uniform"/> is the team or faction colour.</summary>
public sealed record SoldierLook(Color Uniform, Color Vest, Color Helmet, Color Skin, Color Boots, Color Gloves)
{
    /// <summary>Career enemies: grey-green fatigues, a khaki vest.</summary>
    public static SoldierLook Enemy { get; } = new(new(0.42f, 0.45f, 0.38f), new(0.55f, 0.50f, 0.36f), new(0.36f, 0.38f, 0.30f), new(0.86f, 0.66f, 0.52f), new(0.20f, 0.17f, 0.14f), new(0.22f, 0.22f, 0.20f));

    /// <summary>Friendly soldiers at the player's side: woodland olive with a darker vest.</summary>
    public static SoldierLook Friendly { get; } = new(new(0.33f, 0.40f, 0.24f), new(0.26f, 0.30f, 0.20f), new(0.30f, 0.36f, 0.22f), new(0.72f, 0.52f, 0.40f), new(0.16f, 0.13f, 0.10f), new(0.18f, 0.18f, 0.16f));

    /// <summary>A soldier in a team colour: the uniform takes it, the vest and helmet a darker shade of it.</summary>
    public static SoldierLook ForTeam(Color team) => new(
        team,
        Shade(team, 0.55f),
        Shade(team, 0.7f),
        new(0.80f, 0.60f, 0.47f),
        new(0.16f, 0.14f, 0.12f),
        new(0.15f, 0.15f, 0.15f));

    public static SoldierLook RedTeam { get; } = ForTeam(new(0.72f, 0.22f, 0.18f));

    public static SoldierLook BlueTeam { get; } = ForTeam(new(0.20f, 0.36f, 0.72f));

    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}

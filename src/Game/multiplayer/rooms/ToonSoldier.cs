using Skirmish.Game.Content;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>The root of a multiplayer character: which character it is, and its team colours.</summary>
public sealed class ToonSoldier : NetBehaviour
{
    private static readonly string[] s_materialNames = ["Soldier Uniform", "Soldier Vest", "Soldier Helmet", "Soldier Skin", "Soldier Boots", "Soldier Gloves"];

    public int Character;

    public SoldierFigure? Figure;

    /// <summary>The team whose colours the figure wears.</summary>
    public Team Team { get; private set; } = Team.None;

    /// <summary>Dresses the figure in the team's colours.</summary>
    public void ApplyTeam(Team team)
    {
        Team = team;
        var look = ToonSoldiers.LookFor(Character, team);
        Color[] colours = [look.Uniform, look.Vest, look.Helmet, look.Skin, look.Boots, look.Gloves];
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var index = Array.IndexOf(s_materialNames, renderer.SharedMaterial.Name);
            if (index >= 0)
            {
                renderer.SharedMaterial = ContentMaterials.Lit(s_materialNames[index], colours[index]);
            }
        }
    }

    // The owner sets its team before it spawns, so every copy can dress from the owner's properties.
    protected override void OnStarted()
    {
        if (NetView is { } view && view.Owner is { } owner)
        {
            ApplyTeam(PlayerProperties.GetPlayerTeam(owner));
        }
    }
}

/*
 * Checks the path from the stored character number to a soldier in the match. The number is saved
 * in PrefsStore, tk_GameData.Start turns it into the template names Player1 and Player2, and the
 * last test instantiates such a template and colours it by team. The number has to be stored
 * before Start runs, since Start is what reads it. The headless host is created for each test and
 * disposed after it.
 */
using Skirmish.Game.Content;
using Skirmish.Game.Frontend;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Platform.Rendering;
using Skirmish.Platform.Storage;

namespace Skirmish.Game.Tests.Multiplayer;

public sealed class CharacterTemplateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0, "ToonSoldier0")]
    [InlineData(1, "ToonSoldier1")]
    [InlineData(4, "ToonSoldier4")]
    public void Both_teams_play_the_stored_character(int stored, string template)
    {
        PrefsStore.SetInt("multiplayerCharacter", stored);
        var data = tk_GameData.Instance;
        data.Start();
        Assert.Equal(template, data.Player1);
        Assert.Equal(template, data.Player2);
        // The fallback logs a warning, so a clean log shows that the number itself was accepted.
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_stored_character_with_no_template_falls_back_to_the_first_with_a_warning(int stored)
    {
        PrefsStore.SetInt("multiplayerCharacter", stored);
        var data = tk_GameData.Instance;
        data.Start();
        // The fallback is number 1, not 0, although 0 is a valid choice with its own template.
        Assert.Equal("ToonSoldier1", data.Player1);
        Assert.Equal("ToonSoldier1", data.Player2);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("ToonSoldier" + stored, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_character_the_selection_can_store_has_a_network_template()
    {
        ToonSoldiers.Register();
        // The bound is inclusive: numbers run from 0 to CharacterCount, one more template than the
        // count.
        for (var k = 0; k <= CharacterSelection.CharacterCount; k++)
        {
            Assert.True(NetworkTemplates.IsAllowed("ToonSoldier" + k), $"ToonSoldier{k}");
        }
    }

    [Fact]
    public void The_character_screen_start_up_reads_the_new_choice()
    {
        PrefsStore.SetInt("multiplayerCharacter", 2);
        var data = tk_GameData.Instance;
        data.Start();
        // Start has already read 2, so data can reach ToonSoldier3 only if the component added
        // next makes it read the store again.
        PrefsStore.SetInt("multiplayerCharacter", 3);
        new GameObject("Restart").AddComponent<mys>();
        _host.Step();
        Assert.Equal("ToonSoldier3", data.Player1);
    }

    /// <summary>
    /// Finds the uniform by its material name, inactive renderers included. First throws if no
    /// renderer carries that name, so renaming the material breaks this helper.
    /// </summary>
    private static Color UniformOf(GameObject soldier)
        => soldier.GetComponentsInChildren<MeshRenderer>(includeInactive: true).First(r => r.SharedMaterial.Name == "Soldier Uniform").SharedMaterial.Color;

    [Fact]
    public void A_soldier_is_the_career_figure_and_wears_its_team_colour()
    {
        ToonSoldiers.Register();
        var go = Templates.Instantiate("ToonSoldier3")!;
        var soldier = go.GetComponent<ToonSoldier>()!;
        Assert.Equal(3, soldier.Character);
        Assert.NotNull(go.GetComponent<NetView>());
        Assert.NotNull(go.GetComponentInChildren<SoldierFigure>());
        Assert.NotNull(go.Transform.Find("Model"));

        soldier.ApplyTeam(Team.Delta);
        Assert.Equal(tk_GameData.Instance.Team1Color, UniformOf(go));
        soldier.ApplyTeam(Team.Recon);
        Assert.Equal(tk_GameData.Instance.Team2Color, UniformOf(go));
        Assert.Equal(Team.Recon, soldier.Team);
        // Runs after Recon on purpose: Team.All must repaint the uniform and not leave the
        // previous team's colour on it.
        soldier.ApplyTeam(Team.All);
        Assert.NotEqual(tk_GameData.Instance.Team2Color, UniformOf(go));
    }
}

/*
 * Checks the shared game settings and what is stored beside them: coin balances, staff sign-in,
 * the weapon list, the player class and yes/no preferences. Each test gets its own host, and
 * tk_GameData.Instance loads once per host, so stored values and the staff setting have to be
 * written before the code that reads them runs. Tests that need a controlled staff list or an
 * empty weapon list build a tk_GameData directly instead of using the shared one. Sign-in goes
 * through CheckPlayerName, which classifies a name, and CheckPasswordUse, which tests a password
 * against the stored verifier and sets CurrentTeamUser.
 */
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Storage;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Tests.Multiplayer;

public sealed class GameDataTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_settings_come_from_the_GameData_resource_once_and_a_new_run_loads_them_afresh()
    {
        var data = tk_GameData.Instance;
        Assert.Same(data, tk_GameData.Instance);
        Assert.Equal("Delta", data.Team1Name);
        Assert.Equal(0, data.GetWeaponID("AK47"));
        data.Team1Name = "Changed";

        // A second host starts a new run while the first is still open; the changed name must not
        // carry over into it.
        using var next = new HeadlessHost();
        Assert.Equal("Delta", tk_GameData.Instance.Team1Name);
    }

    [Fact]
    public void A_coin_reward_lands_on_the_stored_balance_of_its_own_key()
    {
        // The stored user name is the second part of the balance key and the name passed to the
        // coin methods is the first, giving alice.alice and boss.alice here.
        PrefsStore.SetString("vekt.game.username", "alice");
        var coins = new tk_GameData().VirtualCoins;
        PrefsStore.SetInt("alice.alice.vekt.coins", 500);
        PrefsStore.SetInt("boss.alice.vekt.coins", 2000);

        coins.LoadCoins("alice");
        Assert.Equal(500, coins.UserCoins);

        // A staff sign-in never loads its own balance; its reward must not be added to alice's.
        coins.SetCoins(100, "boss");
        // The reward is added to what is stored under the key, 2000 plus 100, and not to the
        // loaded 500, which would give 600.
        Assert.Equal(2100, PrefsStore.GetInt("boss.alice.vekt.coins"));
        Assert.Equal(500, PrefsStore.GetInt("alice.alice.vekt.coins"));

        // The amount is a change, not a new balance: 500 less 50 is 450, both in the store and in
        // memory.
        coins.SetCoins(-50, "alice");
        Assert.Equal(450, PrefsStore.GetInt("alice.alice.vekt.coins"));
        Assert.Equal(450, coins.UserCoins);
    }

    [Fact]
    public void A_user_with_no_balance_starts_from_the_initial_coins()
    {
        PrefsStore.SetString("vekt.game.username", "newbie");
        var coins = new VirtualCoin();
        coins.LoadCoins("newbie");
        // No balance is stored for this user, so loading falls back to 1000, and the 250 added
        // next makes 1250.
        Assert.Equal(1000, coins.UserCoins);
        coins.SetCoins(250, "newbie");
        Assert.Equal(1250, PrefsStore.GetInt("newbie.newbie.vekt.coins"));
    }

    /// <summary>
    /// Builds settings with a single staff member, Boss, whose Password field holds the verifier
    /// and not the password itself.
    /// </summary>
    private static tk_GameData WithStaff(string verifier) => new()
    {
        GameTeam =
        [
            new GameTeamInfo { UserName = "Boss", m_Role = GameTeamInfo.Role.Moderator, m_Color = new Color(1f, 0f, 0f), Password = verifier },
        ],
    };

    [Fact]
    public void Staff_sign_in_takes_the_right_password_only()
    {
        var data = WithStaff(StaffVerifier.Create("correct horse", iterations: 10_000));
        Assert.False(data.CheckPasswordUse("Boss", "wrong"));
        Assert.False(data.CheckPasswordUse("Boss", ""));
        // The name must match in case too, even when the password is right.
        Assert.False(data.CheckPasswordUse("boss", "correct horse"));
        Assert.Null(data.CurrentTeamUser);
        Assert.Equal("", data.RolePrefix);

        Assert.True(data.CheckPasswordUse("Boss", "correct horse"));
        Assert.Same(data.GameTeam[0], data.CurrentTeamUser);
        // The prefix starts with a space, and the colour is written as red, green, blue and alpha
        // in hex: (1, 0, 0) becomes FF0000FF.
        Assert.Equal(" <color=#FF0000FF>[Moderator]</color>", data.RolePrefix);

        // An ordinary name clears the sign-in.
        Assert.Equal(0, data.CheckPlayerName("Alice"));
        Assert.Null(data.CurrentTeamUser);
    }

    public static TheoryData<string> TamperedVerifiers()
    {
        var good = StaffVerifier.Create("correct horse", iterations: 10_000);
        // A verifier has four parts divided by dollar signs: the scheme, the iteration count, the
        // salt and the hash.
        var parts = good.Split('$');
        var hash = Convert.FromBase64String(parts[3]);
        // A single flipped bit leaves the Base64 well formed, so the refusal has to come from
        // comparing the hash and not from parsing.
        hash[0] ^= 1;
        var salt = Convert.FromBase64String(parts[2]);
        salt[^1] ^= 0x80;
        // In order: changed hash, changed salt, an iteration count other than the one used,
        // another scheme name, a count of 1, a hash cut by one Base64 group, the bare password,
        // and nothing at all.
        return new TheoryData<string>
        {
            string.Join('$', parts[0], parts[1], parts[2], Convert.ToBase64String(hash)),
            string.Join('$', parts[0], parts[1], Convert.ToBase64String(salt), parts[3]),
            string.Join('$', parts[0], "20000", parts[2], parts[3]),
            string.Join('$', "pbkdf2-sha1", parts[1], parts[2], parts[3]),
            string.Join('$', parts[0], "1", parts[2], parts[3]),
            string.Join('$', parts[0], parts[1], parts[2], parts[3][..^4]),
            "correct horse",
            "",
        };
    }

    [Theory]
    [MemberData(nameof(TamperedVerifiers))]
    public void A_tampered_or_plain_verifier_signs_no_one_in(string verifier)
    {
        var data = WithStaff(verifier);
        Assert.False(data.CheckPasswordUse("Boss", "correct horse"));
        Assert.Null(data.CurrentTeamUser);
        // The name still asks for a password although no password can succeed, so a broken
        // verifier does not free it for ordinary players.
        Assert.Equal(1, data.CheckPlayerName("Boss"));
    }

    [Fact]
    public void Verifiers_come_from_the_staff_setting_and_are_salted_each()
    {
        var first = StaffVerifier.Create("same", iterations: 10_000);
        var second = StaffVerifier.Create("same", iterations: 10_000);
        // The same password gives two different verifiers because each has its own salt.
        Assert.NotEqual(first, second);
        Assert.DoesNotContain("same", first, StringComparison.Ordinal);

        File.WriteAllLines(Path.Combine(Application.DataDirectory, StaffSettings.FileName), ["# staff", $"Admin {first}", "Admin2 not-a-verifier"]);
        var data = tk_GameData.Instance;
        Assert.Equal(first, data.GameTeam.Single(t => t.UserName == "Admin").Password);
        Assert.True(data.CheckPasswordUse("Admin", "same"));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("line 3", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_staff_name_is_reserved_even_with_no_verifier_set()
    {
        var data = tk_GameData.Instance;
        Assert.Equal(1, data.CheckPlayerName("Admin"));
        // With no verifier set, an empty password must not count as a match.
        Assert.False(data.CheckPasswordUse("Admin", ""));
        Assert.False(data.CheckPasswordUse("Admin", "admin"));
    }

    /// <summary>
    /// Answer 0 lets the name through, 1 asks for the staff password and 2 refuses it. Bo[ss is
    /// added to the staff below, so its answer of 1 shows that the staff list is consulted before
    /// the bracket rule.
    /// </summary>
    [Theory]
    [InlineData("Bob[1]", 2)]
    [InlineData("{b}Bob", 2)]
    [InlineData("Bob", 0)]
    [InlineData("Boss", 1)]
    [InlineData("Bo[ss", 1)]
    public void Names_with_tag_brackets_are_refused_and_staff_names_ask_for_a_password(string name, int answer)
    {
        var data = WithStaff("");
        data.GameTeam.Add(new GameTeamInfo { UserName = "Bo[ss" });
        Assert.Equal(answer, data.CheckPlayerName(name));
    }

    /// <summary>
    /// The list has nine weapons, ids 0 to 8. Below 0 or from 9 up the first one is returned, so a
    /// bad id still yields a usable weapon.
    /// </summary>
    [Theory]
    [InlineData(-1, "AK47")]
    [InlineData(0, "AK47")]
    [InlineData(4, "M4")]
    [InlineData(8, "M16")]
    [InlineData(9, "AK47")]
    [InlineData(int.MaxValue, "AK47")]
    public void Weapon_ids_out_of_range_give_the_first_weapon(int id, string name)
        => Assert.Equal(name, tk_GameData.Instance.GetWeapon(id)!.Name);

    /// <summary>
    /// The fallback to the first weapon has nothing to return here, so callers must expect null.
    /// </summary>
    [Fact]
    public void An_empty_weapon_list_gives_no_weapon_rather_than_failing()
    {
        var data = new tk_GameData();
        Assert.Null(data.GetWeapon(0));
        Assert.Null(data.GetWeapon(-1));
        Assert.Equal(-1, data.GetWeaponID("AK47"));
        Assert.Empty(data.AllWeaponStringList());
    }

    [Fact]
    public void Weapons_are_found_by_exact_name_in_list_order()
    {
        var data = tk_GameData.Instance;
        // The id is the position in the list, so reordering the weapons changes their ids.
        Assert.Equal(7, data.GetWeaponID("Sniper"));
        Assert.Equal(-1, data.GetWeaponID("sniper"));
        Assert.Equal(["AK47", "M1911", "Grenade", "Knife", "M4", "MP5", "Shotgun", "Sniper", "M16"], data.AllWeaponStringList());
    }

    /// <summary>
    /// Stored 7 and -1 match no class and fall back to Assault.
    /// </summary>
    [Theory]
    [InlineData(0, PlayerClass.Assault)]
    [InlineData(2, PlayerClass.Support)]
    [InlineData(3, PlayerClass.Engineer)]
    [InlineData(7, PlayerClass.Assault)]
    [InlineData(-1, PlayerClass.Assault)]
    public void The_stored_class_reads_back_and_nonsense_reads_as_assault(int stored, PlayerClass expected)
    {
        PrefsStore.SetInt("Skirmish.playerclass", stored);
        Assert.Equal(expected, PlayerProperties.GetSavePlayerClass());
    }

    [Fact]
    public void Yes_no_settings_are_yes_only_for_1()
    {
        // Nothing is stored yet, so the default passed in is returned; once a value is stored, the
        // default no longer matters.
        Assert.True(PropertiesKeys.GetBoolPrefs("vekt.settings.motionb", true));
        PropertiesKeys.SetBoolPrefs("vekt.settings.motionb", false);
        Assert.False(PropertiesKeys.GetBoolPrefs("vekt.settings.motionb", true));
        // A stored 2 reads as no, even with a default of yes.
        PrefsStore.SetInt("vekt.settings.imv", 2);
        Assert.False(PropertiesKeys.GetBoolPrefs("vekt.settings.imv", true));
        Assert.Equal("Skirmish Games.Skirmish.Music", PropertiesKeys.GetUniqueKey("Music"));
    }

    [Fact]
    public void A_settings_toggle_shows_the_stored_choice_under_its_scoped_key_and_stores_changes()
    {
        PrefsStore.SetInt("Skirmish Games.Skirmish.ShowHints", 0);
        var go = new GameObject("HintsToggle");
        // The object stays inactive while it is put together, so the loader does not start before
        // its PrefsKey is set.
        go.SetActive(false);
        var toggle = go.AddComponent<Toggle>();
        // Set opposite to the stored 0, so the check below can pass only if the loader changed it.
        toggle.IsOn = true;
        var loader = go.AddComponent<tk_PrefsLoader>();
        loader.PrefsKey = "ShowHints";
        go.SetActive(true);
        Assert.False(toggle.IsOn);

        loader.Set(true);
        Assert.Equal(1, PrefsStore.GetInt("Skirmish Games.Skirmish.ShowHints"));
    }
}

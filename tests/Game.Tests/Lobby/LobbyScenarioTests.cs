/*
 * Runs whole lobby stories with several peers on one in-process room service: hosting, joining,
 * quick play, regions, friends, chat and settings. LobbyFixture.Join brings a peer into the lobby;
 * after that a test acts inside the peer with Run, because scene objects and stored values belong
 * to the current peer. Nothing moves until the match is stepped, so results that cross the service
 * are awaited with StepUntil or given a fixed time. Tests about later runs build two fixtures in
 * turn on one data folder.
 */
using Skirmish.Game.Frontend;
using Skirmish.Game.Lobby;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.MatchHost;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Network;
using Skirmish.Platform.Storage;
using Skirmish.Game.Player;
using Skirmish.Protocol;
using static Skirmish.Game.Tests.Lobby.LobbyFixture;

namespace Skirmish.Game.Tests.Lobby;

/// <summary>Two or three players in their lobbies on one room service.</summary>
public sealed class LobbyScenarioTests
{
    /// <summary>
    /// Fills in the lobby's fields and creates the room as the host window would. sizeIndex is a
    /// position in the list of room sizes, not a number of players: 0 gives a room for six and 1 a
    /// room for two.
    /// </summary>
    private static void Host(MatchPeer peer, string room, string password = "", int sizeIndex = 0)
        => peer.Run(() =>
        {
            var lobby = LobbyOf(peer);
            lobby.RoomNameField!.SetValueWithoutNotify(room);
            lobby.RoomPasswordField!.SetValueWithoutNotify(password);
            lobby.players = sizeIndex;
            lobby.CreateRoom();
            return 0;
        });

    private static void Click(LobbyFixture f, MatchPeer peer, string button)
    {
        // The static UI lookups work on the current peer, so this peer is made current until the
        // method ends.
        using var scope = peer.MakeCurrent();
        var at = Skirmish.Platform.UI.UiTestDriver.CenterOf(button);
        var top = Skirmish.Platform.UI.UiTestDriver.TopmostAt(at);
        // The press must land on the button itself (or its caption), not on something drawn over it.
        Assert.True(top != null && (top.Name == button || (top.Transform.Parent != null && top.Transform.Parent.GameObject.Name == button)), $"{at} hits {(top == null ? "nothing" : top.Name)}");
        // The driver steps the whole match, not just this peer, so the service and the other
        // players move on during the click.
        new Skirmish.Platform.UI.UiTestDriver(peer.Input, n => f.Match.Step(n)) { UseMouse = true }.Click(button);
    }

    /// <summary>
    /// Each peer has its own copy of the room list, and null means the room has not reached it or
    /// has gone. Tests therefore wait on the peer that is going to use the room.
    /// </summary>
    private static RoomInfo? Listed(MatchPeer peer, string room) => peer.Client.RoomList.FirstOrDefault(r => r.Name == room);

    [Fact]
    public void A_password_room_is_listed_without_its_secret_and_only_the_right_password_joins_the_same_map()
    {
        using var f = new LobbyFixture();
        var anna = f.Join("Anna");
        var bo = f.Join("Bo");
        Host(anna, "Bunker", "hunter2");
        Assert.True(f.StepUntil(() => Scene(anna) == "TownSquare"));
        Assert.True(f.StepUntil(() => Listed(bo, "Bunker") is not null));

        var listed = Listed(bo, "Bunker")!;
        Assert.True(listed.HasPassword);
        Assert.Equal("TDM", listed.CustomProperties[PropertiesKeys.GameMode]);
        Assert.Equal(600, PropertiesKeys.ReadInt(listed.CustomProperties[PropertiesKeys.TimeRoom]));
        Assert.Equal("TownSquare", listed.CustomProperties[PropertiesKeys.LevelName]);
        // Looks through all the values, not just one key, so the password may not appear under
        // another name either. Values that are not strings become null and never match.
        Assert.DoesNotContain(listed.CustomProperties.Values, v => v as string == "hunter2");

        // The room's entry shows the lock and the options.
        bo.Run(() => { LobbyOf(bo).ShowJoin(); return 0; });
        // Single also fails if the room was given two entries.
        var entry = bo.Run(() => LobbyOf(bo).CacheRoomList.Single(r => r.cacheInfo!.Name == "Bunker"));
        bo.Run(() =>
        {
            Assert.True(entry.PrivateUI!.ActiveSelf);
            Assert.Equal("1/6", entry.PlayersText!.Value);
            Assert.Equal("50 Kills", entry.MaxKillsText!.Value);
            return 0;
        });
        // Pressed as the player would: the copy's own button must act on its own room.
        Click(f, bo, "RoomJoinButton");
        var lobby = LobbyOf(bo);
        Assert.True(Shown(lobby.PasswordWindow));

        // A wrong password must leave Bo outside, with the message shown and the fade gone, so
        // that the right one can be tried in the same window.
        bo.Run(() => { lobby.OnEnterPassworld("wrong"); return 0; });
        Assert.True(f.StepUntil(() => bo.Run(() => lobby.PasswordLogText!.Value) == LobbyMessages.WrongPassword));
        Assert.False(bo.Client.InRoom);
        Assert.False(Shown(lobby.FadeImage));

        bo.Run(() => { lobby.OnEnterPassworld("hunter2"); return 0; });
        Assert.True(f.StepUntil(() => Scene(bo) == "TownSquare"));
        Assert.Equal(anna.Client.CurrentRoom!.Name, bo.Client.CurrentRoom!.Name);
        Assert.Equal(2, anna.Client.CurrentRoom.PlayerCount);
    }

    [Fact]
    public void Quick_play_creates_a_public_room_when_none_is_open_and_joins_it_when_one_is()
    {
        using var f = new LobbyFixture();
        var anna = f.Join("Anna");
        var bo = f.Join("Bo");
        // The second call comes before any frame has passed, so it arrives while the first is
        // still unanswered, like an impatient double press. Anna must still end up in a room.
        anna.Run(() => { LobbyOf(anna).AutoMatch(); LobbyOf(anna).AutoMatch(); return 0; });
        Assert.True(f.StepUntil(() => anna.Client.InRoom));
        var room = anna.Client.CurrentRoom!;
        Assert.StartsWith("[PUBLIC] An", room.Name, StringComparison.Ordinal);
        Assert.Equal((int)RoundStyle.OneMacht, PropertiesKeys.ReadInt(room.CustomProperties[PropertiesKeys.GamePerRounds]));
        // The map that quick play picks is not fixed by the test, so it only waits for Anna to
        // leave the lobby; Bo must then reach the same scene as she did.
        Assert.True(f.StepUntil(() => anna.Run(() => SceneManager.ActiveSceneName) != FrontendScenes.MainMenu));

        bo.Run(() => { LobbyOf(bo).AutoMatch(); return 0; });
        Assert.True(f.StepUntil(() => bo.Client.InRoom));
        Assert.Equal(room.Name, bo.Client.CurrentRoom!.Name);
        Assert.True(f.StepUntil(() => Scene(bo) == Scene(anna)));
    }

    [Fact]
    public void A_full_room_and_a_taken_room_name_are_refused_with_a_message_and_the_lobby_stays_usable()
    {
        using var f = new LobbyFixture();
        var anna = f.Join("Anna");
        var bo = f.Join("Bo");
        var chen = f.Join("Chen");
        Host(anna, "Duel", sizeIndex: 1); // two players
        Assert.True(f.StepUntil(() => Listed(bo, "Duel") is not null));
        // Bo takes the second and last place, which makes the room full before Chen tries.
        bo.Run(() => { LobbyOf(bo).JoinListedRoom(Listed(bo, "Duel")!); return 0; });
        Assert.True(f.StepUntil(() => bo.Client.InRoom));

        // Chen's list may still show a free place: the service has the last word.
        chen.Run(() => { LobbyOf(chen).JoinFriendRoom("Duel"); return 0; });
        Assert.True(f.StepUntil(() => Shown(LobbyOf(chen).NoticeWindow)));
        Assert.Equal("That room is full.", Notice(chen));
        Assert.False(Shown(LobbyOf(chen).FadeImage));

        // The first message must be closed, or the wait for the next one would succeed at once on
        // the old window.
        chen.Run(() => LobbyOf(chen).CloseMessages());
        Host(chen, "Duel");
        Assert.True(f.StepUntil(() => Shown(LobbyOf(chen).NoticeWindow)));
        Assert.Contains("already exists", Notice(chen), StringComparison.Ordinal);
        Assert.False(Shown(LobbyOf(chen).FadeImage));
        // A refused creation must bring the client back to the lobby, because the next room can
        // only be made from there.
        Assert.True(f.StepUntil(() => chen.Client.InLobby));

        chen.Run(() => LobbyOf(chen).CloseMessages());
        Host(chen, "Duel 2");
        Assert.True(f.StepUntil(() => chen.Client.InRoom && Scene(chen) == "TownSquare"));
    }

    [Theory]
    [InlineData("../../prefs")]
    [InlineData("MainSlection")]
    [InlineData("")]
    public void A_room_whose_map_is_unknown_is_left_with_a_message(string levelName)
    {
        // The three names fail in different ways: a path, a scene that exists but is no match map,
        // and an empty name. The second shows that being loadable is not enough.
        using var f = new LobbyFixture();
        var anna = f.Join("Anna");
        anna.Run(() =>
        {
            var lobby = LobbyOf(anna);
            // Starts from the lobby's own valid properties and replaces only the map, so nothing
            // else can be the cause of the refusal. The room is then created through RoomNetwork,
            // past the lobby's own choice of map.
            var properties = lobby.BuildRoomProperties(false);
            properties[PropertiesKeys.LevelName] = levelName;
            return RoomNetwork.CreateRoom("Odd", lobby.BuildRoomOptions(properties, 4, string.Empty));
        });
        Assert.True(f.StepUntil(() => Shown(LobbyOf(anna).NoticeWindow)));
        Assert.Contains("map you do not have", Notice(anna), StringComparison.Ordinal);
        Assert.True(f.StepUntil(() => anna.Client.InLobby));
        // Joining must not leave message dispatch paused once the room has been given up, or no
        // later answer would reach the lobby.
        Assert.True(anna.Client.IsMessageQueueRunning);
        Assert.Equal(FrontendScenes.MainMenu, Scene(anna));
    }

    [Fact]
    public void Changing_region_disconnects_and_connects_again_and_remembers_the_region()
    {
        using var f = new LobbyFixture();
        var anna = f.Join("Anna");
        Assert.Equal("usw", anna.Client.CurrentRegion);
        var eu = tk_Lobby.RegionIndex(SeverRegionCode.eu);
        // Anna is already in a lobby when she changes region, so waiting for InLobby alone could
        // succeed before anything happened. The disconnection has to be seen first.
        var disconnected = false;
        anna.Client.AddCallbackTarget(new OnDisconnect(() => disconnected = true));
        anna.Run(() => { LobbyOf(anna).ChangeServerCloud(eu); return 0; });
        Assert.True(f.StepUntil(() => disconnected));
        Assert.True(f.StepUntil(() => anna.Client.InLobby));
        Assert.Equal("eu", anna.Client.CurrentRegion);
        // The region is remembered by its code, not by its position in the list.
        Assert.Equal("eu", anna.Run(() => PrefsStore.GetString(SettingsKeys.Region)));
        Assert.True(Shown(LobbyOf(anna).MenusUI[(int)LobbyWindow.MainMenu]));
    }

    [Fact]
    public void Back_from_a_match_that_paused_the_network_the_lobby_connects_and_lists_again()
    {
        using var f = new LobbyFixture();
        var anna = f.Join("Anna");
        // A match that lost its server pauses dispatch before it loads the lobby.
        anna.Run(() =>
        {
            RoomNetwork.Disconnect();
            RoomNetwork.IsMessageQueueRunning = false;
            SceneManager.LoadScene(FrontendScenes.MainMenu);
            return 0;
        });
        // The test never turns dispatch on again, so the lobby must do it while starting, or
        // InLobby would not come back.
        Assert.True(f.StepUntil(() => anna.Client.InLobby && Shown(LobbyOf(anna).MenusUI[(int)LobbyWindow.MainMenu])));
        f.Match.StepSeconds(1);
        Assert.False(Shown(LobbyOf(anna).LoadingScreen));
    }

    [Fact]
    public void The_service_counts_follow_a_room_that_closes_without_waiting_for_the_next_refresh()
    {
        using var f = new LobbyFixture();
        var anna = f.Join("Anna");
        var bo = f.Join("Bo");
        // Bo watches from the lobby, outside the room. The local function below takes the place of
        // the fixture's Shown in this test and reads the panel's two totals, and whether GetTime
        // is still above zero, in one go.
        var stats = Find<tk_NetStatistics>(bo);
        (int Rooms, int Playing, bool Counting) Shown() => bo.Run(() => (stats.AllRooms, stats.AllPlayerInRoom, stats.GetTime > 0f));

        Host(anna, "Bunker");
        Assert.True(f.StepUntil(() => Listed(bo, "Bunker") is not null));
        // Just after a refresh has counted up: the next one is most of its interval away.
        Assert.True(f.StepUntil(() => Shown().Counting));
        Assert.True(f.StepUntil(() => Shown() == (1, 1, false)));

        anna.Run(() => { RoomNetwork.LeaveRoom(); return 0; });
        Assert.True(f.StepUntil(() => Listed(bo, "Bunker") is null, 5));
        // The short limit is the point of the test: the totals must fall because the list changed,
        // since waiting for the next refresh would take longer.
        Assert.True(f.StepUntil(() => Shown() == (0, 0, false), 2), $"Bo's panel still shows {Shown()}");
        Assert.Equal("ROOMS CREATED: 0", bo.Run(() => stats.AllRoomText!.PlainText));
    }

    [Fact]
    public void The_windows_answer_keys_number_keys_pick_from_the_main_menu_and_escape_steps_back_then_out()
    {
        using var f = new LobbyFixture();
        var anna = f.Join("Anna");
        var lobby = LobbyOf(anna);
        (Skirmish.Platform.Input.Key Key, LobbyWindow Window)[] picks =
        [
            (Skirmish.Platform.Input.Key.Alpha2, LobbyWindow.Host),
            (Skirmish.Platform.Input.Key.Alpha3, LobbyWindow.Join),
            (Skirmish.Platform.Input.Key.Alpha5, LobbyWindow.Region),
            (Skirmish.Platform.Input.Key.Alpha6, LobbyWindow.Quit),
        ];
        // Each round begins and ends on the main menu, because the number keys are tried from
        // there. Two frames after each key let the press be read and the window change.
        foreach (var (key, window) in picks)
        {
            anna.Input.Tap(key);
            f.Match.Step(2);
            Assert.True(Shown(lobby.MenusUI[(int)window]), window.ToString());
            anna.Input.Tap(Skirmish.Platform.Input.Key.Escape);
            f.Match.Step(2);
            Assert.True(Shown(lobby.MenusUI[(int)LobbyWindow.MainMenu]), "back from " + window);
        }

        // Key 4 is tried apart from the others because the settings are a panel of their own,
        // asked through IsOpen and not through MenusUI.
        anna.Input.Tap(Skirmish.Platform.Input.Key.Alpha4);
        f.Match.Step(2);
        Assert.True(anna.Run(() => lobby.SettingsMenu!.IsOpen));
        anna.Input.Tap(Skirmish.Platform.Input.Key.Escape);
        f.Match.Step(2);
        Assert.True(Shown(lobby.MenusUI[(int)LobbyWindow.MainMenu]));

        // With only the main menu left, Escape leaves the lobby for the gun screen; this is
        // awaited because it loads a scene.
        anna.Input.Tap(Skirmish.Platform.Input.Key.Escape);
        Assert.True(f.StepUntil(() => Scene(anna) == FrontendScenes.MultiplayerGunSelction, 5));
    }

    [Fact]
    public void Back_from_a_kick_the_lobby_says_so_once()
    {
        using var f = new LobbyFixture();
        var anna = f.Join("Anna");
        anna.Run(() =>
        {
            // Two flags are set, one in the store and one on the live tk_NetGame, and each has its
            // own window. The lobby must clear both as it shows them.
            PrefsStore.SetInt(SettingsKeys.Kick, 1);
            GameObject.FindObjectOfType<tk_NetGame>()!.hasAFKKick = true;
            SceneManager.LoadScene(FrontendScenes.MainMenu);
            return 0;
        });
        f.Match.Step(3);
        // The lobby is looked up after the load, since the scene change replaced the earlier one.
        var lobby = LobbyOf(anna);
        Assert.True(Shown(lobby.KickedWindow));
        Assert.True(Shown(lobby.AfkKickWindow));
        Assert.Equal(0, anna.Run(() => PrefsStore.GetInt(SettingsKeys.Kick)));
        Assert.False(anna.Run(() => GameObject.FindObjectOfType<tk_NetGame>()!.hasAFKKick));
        anna.Run(() => lobby.CloseMessages());

        // A second load shows that the flags were used up and not merely hidden with the windows.
        anna.Run(() => { SceneManager.LoadScene(FrontendScenes.MainMenu); return 0; });
        f.Match.Step(3);
        Assert.False(Shown(LobbyOf(anna).KickedWindow));
        Assert.False(Shown(LobbyOf(anna).AfkKickWindow));
    }

    /// <summary>
    /// Turns the one callback the region test needs into an action; the interface's other members,
    /// if any, keep their default bodies.
    /// </summary>
    private sealed class OnDisconnect(Action action) : INetworkCallbacks
    {
        public void OnDisconnected(DisconnectCause cause) => action();
    }

    [Fact]
    public void The_friend_list_keeps_its_names_across_runs_shows_who_is_online_and_joins_a_friends_room()
    {
        // Both fixtures get this folder, so the second run can know the friends only from what the
        // first one saved. It is deleted even when an assertion fails.
        var root = Directory.CreateTempSubdirectory("skirmish-friends-").FullName;
        try
        {
            using (var f = new LobbyFixture(root))
            {
                var anna = f.Join("Anna");
                var list = Find<tk_FriendList>(anna);
                anna.Run(() =>
                {
                    list.AddFriend("Bo");
                    list.AddFriend("Chen");
                    return 0;
                });
                // Time for the service to answer the friend query; by then the placeholder that a
                // new list starts with must be gone.
                f.Match.StepSeconds(2);
                Assert.Equal(["Bo", "Chen"], anna.Run(() => list.Friends.ToArray()));
                // Refused: the same name again before any answer, a name with the separator, the placeholder, oneself.
                foreach (var name in new[] { "Bo", "Dan/Eve", "Null", "Anna" })
                {
                    // Refusal gives the reason as text, or null for a name that may be added.
                    Assert.NotNull(anna.Run(() => list.Refusal(name)));
                }
            }

            using (var f = new LobbyFixture(root))
            {
                var bo = f.Join("Bo");
                Host(bo, "Bo's room", "pw");
                Assert.True(f.StepUntil(() => bo.Client.InRoom));
                var anna = f.Join("Anna");
                var list = Find<tk_FriendList>(anna);
                var ui = Find<tk_FriendListUI>(anna);
                // Friends who are offline get a row too, so two rows are expected although only Bo
                // is connected; the count text then reads 1/2.
                Assert.True(f.StepUntil(() => anna.Run(() => ui.cacheFriendsInfo.Count) == 2, 5));
                Assert.Equal(["Bo", "Chen"], anna.Run(() => list.Friends.ToArray()));
                Assert.Equal("1/2", anna.Run(() => ui.FriendsCountText!.Value));
                // Bo, who is online, is expected in the first row, with a join button because he
                // sits in a room.
                var row = anna.Run(() => ui.cacheFriendsInfo[0]);
                Assert.Equal("Bo", anna.Run(() => row.NameText!.PlainText));
                Assert.True(anna.Run(() => row.JoinButton!.ActiveSelf));

                // A second read of the store does not double the names.
                anna.Run(() => { list.GetFriendsStore(); list.SaveFriends(); return 0; });
                // The key begins with the player's nick name, so each nick has a list of its own.
                Assert.Equal("Bo/Chen", anna.Run(() => PrefsStore.GetString("AnnaQZFriendList")));

                // The friend's room has a password: the prompt comes first.
                f.Match.Step(2); // the rows the re-read replaced go at the end of a frame
                Click(f, anna, "FriendJoinButton");
                // No room has been joined yet at this point; the password typed for the friend's
                // room is what lets Anna in.
                Assert.True(Shown(LobbyOf(anna).PasswordWindow));
                anna.Run(() => { LobbyOf(anna).OnEnterPassworld("pw"); return 0; });
                Assert.True(f.StepUntil(() => anna.Client.InRoom));
                Assert.Equal("Bo's room", anna.Client.CurrentRoom!.Name);
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_fresh_list_is_the_placeholder_which_the_first_friend_replaces_and_the_last_removal_brings_back()
    {
        using var f = new LobbyFixture();
        var anna = f.Join("Anna");
        var list = Find<tk_FriendList>(anna);
        var ui = Find<tk_FriendListUI>(anna);
        // A new list is not empty: it holds the placeholder, which gets no row in the panel.
        Assert.Equal([tk_FriendList.Placeholder], anna.Run(() => list.Friends.ToArray()));
        Assert.Empty(anna.Run(() => ui.cacheFriendsInfo.ToArray()));

        anna.Run(() => { list.AddFriend("Bo"); return 0; });
        // Right after the first addition the placeholder is still stored beside the name. It goes
        // within the next second and a half, and returns once the last friend has been removed.
        Assert.Equal("Null/Bo", anna.Run(() => PrefsStore.GetString("AnnaQZFriendList")));
        f.Match.StepSeconds(1.5);
        Assert.Equal("Bo", anna.Run(() => PrefsStore.GetString("AnnaQZFriendList")));

        anna.Run(() => { list.RemoveFriend("Bo"); return 0; });
        f.Match.StepSeconds(1.5);
        Assert.Equal(tk_FriendList.Placeholder, anna.Run(() => PrefsStore.GetString("AnnaQZFriendList")));
        // Entries that have become null are not counted, so only rows still alive keep the wait
        // going.
        Assert.True(f.StepUntil(() => anna.Run(() => ui.cacheFriendsInfo.Count(r => r != null)) == 0, 3));

        // 25 names are accepted, the 26th is one too many.
        anna.Run(() =>
        {
            // The whole loop runs within one call, without a frame, so the placeholder still
            // counts. With a limit of 25 the list grows from 1 to 26 entries, which is 25 real
            // names, and the next one is refused.
            for (var i = 0; list.Friends.Count <= list.MaxFriendsCount; i++)
            {
                Assert.Null(list.Refusal("Friend" + i));
                list.AddFriend("Friend" + i);
            }

            Assert.Equal("Max friends reached!", list.Refusal("OneMore"));
            return 0;
        });
    }

    [Fact]
    public void The_friend_query_goes_out_about_once_a_second_not_once_per_answer()
    {
        using var f = new LobbyFixture();
        var anna = f.Join("Anna");
        anna.Run(() => { Find<tk_FriendList>(anna).AddFriend("Bo"); return 0; });
        // Lets the start settle before the first reading, so the traffic of joining is left out of
        // the difference.
        f.Match.StepSeconds(1);
        var before = f.Match.Service.Statistics.PacketsReceived;
        f.Match.StepSeconds(10);
        // Pings and the regular queries, not a query for every answer.
        Assert.InRange(f.Match.Service.Statistics.PacketsReceived - before, 5, 60);
    }

    [Fact]
    public void Settings_persist_across_runs_and_reach_the_look_and_the_mixer()
    {
        var root = Directory.CreateTempSubdirectory("skirmish-settings-").FullName;
        try
        {
            using (var f = new LobbyFixture(root))
            {
                var anna = f.Join("Anna");
                anna.Run(() =>
                {
                    LobbyOf(anna).ShowSettings();
                    var menu = LobbyOf(anna).SettingsMenu!;
                    Assert.True(menu.IsOpen);
                    // Rows are found by name, so their order in the panel may change without
                    // breaking the test.
                    menu.Change(menu.rows.FindIndex(r => r.Name == "SensitivitySetting"), 10f);
                    menu.Change(menu.rows.FindIndex(r => r.Name == "VolumeSetting"), 0.4f);
                    // A fraction is given on purpose: the next run finds 70 in the store, so the
                    // value is cut off and not rounded to 71.
                    menu.Change(menu.rows.FindIndex(r => r.Name == "WeaponFovSetting"), 70.8f);
                    menu.Change(menu.rows.FindIndex(r => r.Name == "QualitySetting"), 0f);
                    // The stored setting and the look use different scales: 10 in the store
                    // reaches the look as 2, in this run and in the next.
                    Assert.Equal(2f, LookSettings.Sensitivity, 3);
                    Assert.Equal(0.4f, AudioListener.Volume, 3);
                    Assert.Equal(0, Application.QualityLevel);
                    menu.Close();
                    return 0;
                });
                Assert.True(Shown(LobbyOf(anna).MenusUI[(int)LobbyWindow.MainMenu]));
            }

            using (var f = new LobbyFixture(root))
            {
                var anna = f.Join("Anna");
                anna.Run(() =>
                {
                    // Puts the stored values in force before they are compared, so the checks show
                    // what was saved and not what was left over.
                    GameSettings.ApplyAll();
                    Assert.Equal(10f, PrefsStore.GetFloat(SettingsKeys.Sensitivity), 3);
                    Assert.Equal(70, PrefsStore.GetInt(SettingsKeys.WeaponFov));
                    Assert.Equal(0.4f, AudioListener.Volume, 3);
                    Assert.Equal(2f, LookSettings.Sensitivity, 3);
                    return 0;
                });
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_lobby_chat_line_reaches_the_others_with_its_tags_stripped_and_a_flood_is_cut()
    {
        using var f = new LobbyFixture();
        var anna = f.Join("Anna");
        var bo = f.Join("Bo");
        var chen = f.Join("Chen");
        // The tags are nested, so both pairs must go while the text inside and after them stays.
        // The sender sees the same cleaned line as the others, with the nick in front.
        anna.Run(() => { Find<tk_LobbyChat>(anna).Send("<color=red><size=90>hello</size></color> all"); return 0; });
        f.Match.StepSeconds(0.5);
        foreach (var peer in new[] { anna, bo, chen })
        {
            Assert.Equal(["Anna: hello all"], peer.Run(() => Find<tk_LobbyChat>(peer).Lines.ToArray()));
        }

        anna.Run(() =>
        {
            // All twenty lines are sent without a step between them, so they arrive as one burst.
            for (var i = 0; i < 20; i++)
            {
                Find<tk_LobbyChat>(anna).Send("spam " + i);
            }

            return 0;
        });
        f.Match.StepSeconds(0.5);
        var spam = bo.Run(() => Find<tk_LobbyChat>(bo).Lines.Count(l => l.Contains("spam", StringComparison.Ordinal)));
        // At least one line must get through, since a flood is to be cut and not the player
        // silenced; at most four may.
        Assert.InRange(spam, 1, 4);
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hostile_write_to_the_match_keys_of_a_lobby_room_changes_nothing(bool autoMatch)
    {
        using var f = new LobbyFixture();
        var anna = f.Join("Anna");
        var bo = f.Join("Bo");
        // The rule must hold for a room made in the host window and for one made by quick play, so
        // both ways are run.
        if (autoMatch)
        {
            anna.Run(() => { LobbyOf(anna).AutoMatch(); return 0; });
        }
        else
        {
            Host(anna, "Keep");
        }

        // Waits for any scene but the lobby, as the quick play map is not known beforehand.
        Assert.True(f.StepUntil(() => anna.Client.InRoom && Scene(anna) != FrontendScenes.MainMenu));
        var name = anna.Client.CurrentRoom!.Name;
        bo.Run(() => RoomNetwork.JoinRoom(name));
        Assert.True(f.StepUntil(() => bo.Client.InRoom));
        // Gives the match a second to write its own starting values, so they are in the snapshot
        // and do not look like a change later.
        f.Match.StepSeconds(1);
        string[] keys = [PropertiesKeys.Team1Score, PropertiesKeys.Team2Score, tk_RoundTime.StartTimeKey];
        // A key that is absent gives null, so the comparison also demands that a missing key stays
        // missing.
        var before = keys.Select(k => anna.Client.CurrentRoom!.CustomProperties.GetValueOrDefault(k)).ToArray();

        // A modified client skips its own check and sends the write straight to the service.
        bo.Run(() =>
        {
            var w = new PacketWriter();
            w.Write(MessageType.SetRoomProperties);
            // The assertion makes sure the table was really written; otherwise a failed encoding
            // could look like a refused change.
            Assert.True(ValueCodec.TryWriteTable(w, new PropertyTable { [PropertiesKeys.Team1Score] = 40, [PropertiesKeys.Team2Score] = 40, [tk_RoundTime.StartTimeKey] = -1000f }));
            w.WriteBool(false);
            bo.Client.SendReliable(w);
            return 0;
        });
        f.Match.StepSeconds(1);
        // Bo's own copy is checked as well as Anna's, so the write may not show on the sender's
        // side either.
        foreach (var peer in new[] { anna, bo })
        {
            var after = keys.Select(k => peer.Client.CurrentRoom!.CustomProperties.GetValueOrDefault(k)).ToArray();
            Assert.Equal(before, after);
        }
    }
}

/*
 * Holds the kit's display strings as static fields that are read where a text is shown. Some are
 * complete as they stand, while others need string.Format with as many arguments as they have
 * placeholders; too few make it throw a FormatException, and extra ones are silently dropped.
 * Numbers put into a placeholder follow the current culture unless the caller passes another one.
 * When rewording a text, keep its placeholder numbers and close each rich-text tag.
 */
namespace Skirmish.Game.Multiplayer.Core;

/// <summary>
/// Every text the multiplayer kit shows, in one place. Texts with "{0}", "{1}"… are format strings; rich-text
/// tags pass through to the labels. Bot names are used exactly as written.
/// </summary>
public static class tk_GameTexts
{
    public static readonly string Players = "Players";
    /// <summary>
    /// Mode titles for display only. Rooms carry the GameMode member name instead, so rewording a
    /// title leaves the room properties unchanged.
    /// </summary>
    public static readonly string TDM = "Team Death Match";
    public static readonly string FFA = "Free For All";
    public static readonly string CTF = "Capture The Flag";
    public static readonly string SND = "Search And Destroy";
    public static readonly string CP = "Cover Point";
    public static readonly string GR = "Gun Race";
    public static readonly string LSM = "Last Man Standing";
    public static readonly string PickUpMedicalKit = "Pick up medical kit";
    public static readonly string PickUpAmmoKit = "Pick up Ammo";
    /// <summary>
    /// The color tag wraps just the placeholder, so the inserted weapon name is tinted and the rest
    /// keeps the label's own color.
    /// </summary>
    public static readonly string PickUpWeapon = "Press [E] for pick up <color=#70ABFF>{0}</color>";
    public static readonly string PickUpWeaponEquipped = "<color=#70ABFF>{0}</color> is already equipped.";
    public static readonly string PlayerStart = "PLAYER STAR:\n<size=14><color=black>{0}</color></size>";
    public static readonly string Killed = "Killed";
    public static readonly string HeadShot = "HeadShot!";
    public static readonly string JoinedInMatch = "Joined in the match";
    public static readonly string LeftOfMatch = "Left of match";
    public static readonly string CommittedSuicide = "Has committed suicide";
    public static readonly string DeathByFall = "Death by Fall";
    public static readonly string KilledEnemy = "Killed Enemy";
    public static readonly string HeatShotBonus = "HeadShot Bonus";
    /// <summary>
    /// The trailing space matters: the name that follows is appended directly, without a
    /// placeholder.
    /// </summary>
    public static readonly string JoinIn = "Join in ";
    /// <summary>
    /// Takes three arguments, in this order: a name, then the two numbers around the slash. "Ann",
    /// 3 and 10 give "Ann | 3/10" on the second line.
    /// </summary>
    public static readonly string GRPlayerWinning = "PLAYER WINNING:\n<size=10><color=black>{0} | {1}/{2}</color></size>";
    public static readonly string NoLimit = "No Limit";
    public static readonly string Spectating = "Spectating";
    public static readonly string KillingInAction = "KILLED IN ACTION";
    public static readonly string ServerMesagge = "[Server]";
    /// <summary>
    /// Already starts with the server tag, so putting ServerMesagge in front would show it twice.
    /// </summary>
    public static readonly string OpenChatStart = "[Server]: Press 'T' or 'Y' for open chat box";
    public static readonly string NoOneWonName = "No One";
    public static readonly string AFKWarning = "You are AFK, you will be kicked in: {0}";
    /// <summary>
    /// This and the next text have no placeholder, so a countdown has to be shown beside them;
    /// passing it to string.Format would lose it.
    /// </summary>
    public static readonly string FinalOneMatch = "Return to Lobby in";
    public static readonly string FinalRounds = "Next Round in";
    public static readonly string FinalWinner = "Won this round!";
    public static readonly string NoRoomsCreated = "CREATE A ROOM TO PLAY!";
    /// <summary>
    /// The noun is fixed, so a count of 1 reads "1 SPECTATORS".
    /// </summary>
    public static readonly string Spectators = "<b>{0}</b> SPECTATORS";
    /// <summary>
    /// Argument order matters: 2 and then 4 read "2 OF 4".
    /// </summary>
    public static readonly string WaitingPlayers = "WAITING FOR PLAYERS <b>{0} OF {1}</b>";
    public static readonly string RespawnIn = "RESPAWN IN: {0}";
    public static readonly string LoadingLocalContent = "LOADING LOCAL GAME CONTENT...";
    public static readonly string ConnectingToGameServer = "CONNECTING TO SERVER...";
    public static readonly string DisconnectCause = "<size=25><b>OPPS!</b></size>\nCOULD NOT CONNECT TO THE SERVER.\nCAUSE: {0}";
    /// <summary>
    /// Announces an event, unlike CTF above, which is the title of the mode.
    /// </summary>
    public static readonly string CaptureTheFlag = "Has capture Flag";
    public static readonly string ObtainedFlag = "Obtained at the {0} flag";
    public static readonly string CoverPointTime = "COVER POINT IN: <b>{0}</b>";
    public static readonly string FireTypeAuto = "AUTO";
    public static readonly string FireTypeSemi = "SEMI";
    public static readonly string FireTypeSingle = "SINGLE";

    /// <summary>Anisotropic filtering choices, by mode number.</summary>
    public static readonly IReadOnlyList<string> AntiStropicOptions = ["Disable", "Enable", "Force Enable"];

    public static readonly string RoomsCreated = "<b>ROOMS CREATED:</b> {0}";
    public static readonly string PlayersOnline = "<b>PLAYERS ONLINE:</b> {0}";
    public static readonly string PlayersPlaying = "<b>PLAYERS PLAYING:</b> {0}";
    public static readonly string PlayersInLobby = "<b>PLAYERS IN LOBBY:</b> {0}";
    public static readonly string KickConfirmation = "{0} HAS BEEN KICKED!";
    public static readonly string KickFailed = "{0} HAS NOT BEEN KICKED!";
    public static readonly string VoteBy = "VOTE BY: {0}";
    /// <summary>
    /// The single quotes are ordinary characters to string.Format and appear around the name; they
    /// do not escape the placeholder.
    /// </summary>
    public static readonly string KickQuestion = "KICK '{0}'?";
    public static readonly string YouVote = "YOU VOTE {0}";
    public static readonly string Kills = "Kills";
    public static readonly string Deaths = "Deaths";
    public static readonly string Score = "Score";
    public static readonly string TimePlayed = "Time Played";
    /// <summary>
    /// The plus sign belongs to the text, so pass the bare number: 100 gives "Win Match: +100".
    /// </summary>
    public static readonly string WinMatch = "Win Match: +{0}";
    public static readonly string TotalScore = "Total Score";

    /// <summary>Names given to bots, in the order they are handed out.</summary>
    public static readonly IReadOnlyList<string> RandomNames =
    [
        "John", "William", "Michael", "Jason", "Aaron", "Angie", "Benjamin", "Cody", "Dany", "Gao",
        "Jacob", "Jeese", "Katherin", "Lee", "Massimo", "Oliver", "Pride", "Sarah", "Thomas", "Tuan",
        "Johnson", "Nilo", "Patick", "Derek", "Felix", "Harry", "Ian", "Jani", "Petroske", "Kyler",
        "Marco", "Rosa", "Santos", "Astrid", "Elvis", "Mueller", "Ryan", "Komatsu", "Vladimir", "Yank",
        "Albert", "Maxwell", "Daria", "Ethan", "Jake", "Holm", "Tobiass", "Karen", "David", "Moly",
        "Charlie", "Bruno", "Dayanara", "Blanca", "Juan", "Jose", "Sthepen", "Tim", "Xuan", "Alex",
        "Jenskin", "Boris", "Morrison", "Blaga", "Umer", "Eva", "Grace", "Park", "Jesper", "Kim",
        "Karl", "Knut", "Rusell", "Elmer", "Ricardo", "Bertha", "Ferris", "Mateo", "Ronaldo", "Amy",
        "Ariana", "Marlene", "Alfred", "Andy", "Calvin", "Ron", "Bill",
    ];
}

/*
 * Turns the command line into one immutable settings record, or into a single error message.
 * TryParse walks the arguments from left to right, copying the record with one property changed
 * per option, then checks the combinations that can be judged only once the whole line is read.
 * Maps, modes, the bot limit and the name rules come from the game and protocol code, so the
 * accepted values follow them. Program prints the error with the usage text, or hands the record
 * to a window or headless run.
 */
using System.Globalization;

namespace Skirmish.App;

/// <summary>The command line.</summary>
internal sealed record AppOptions
{
    /// <summary>
    /// Built on each read from the current map catalogue. The template is a raw string without
    /// interpolation, so {MAPS} stays literal text until it is replaced here.
    /// </summary>
    public static string Usage => UsageText.Replace("{MAPS}", MapChoices, StringComparison.Ordinal);

    /// <summary>The maps the lobby offers, by the scene name a room carries.</summary>
    public static string MapChoices => string.Join(", ", Skirmish.Game.Scenes.Maps.MapCatalog.All.Select(m => m.SceneName));

    /// <summary>
    /// This text does not drive the parsing: a new option needs a line here and a case in TryParse.
    /// </summary>
    private const string UsageText = """
        Usage: Skirmish [options]
          --headless            run without a window
          --frames N            quit after N frames
          --screenshot FILE     save the last frame as a PNG (window only)
          --scene NAME          start in the named scene
          --size WxH            open the window at this size (default 1280x720)
          --data-dir DIR        keep the store and other user files in DIR
          --fps-limit N         frames per second to aim for (0 = as fast as possible)
          --server HOST:PORT    play multiplayer on this room server (every region)
          --nick NAME           play multiplayer under this name (not stored)
          --host MAP            host a room on MAP and start its match (maps: {MAPS})
          --mode MODE           the hosted room's mode: TDM, FFA, CTF or DM (default TDM)
          --bots N              bots besides the host (TDM and FFA only; default 0)
          --room NAME           the hosted room's name (default: a numbered one)
          --join ROOM           join the room of that name
          --no-audio            do not open the sound device
          --show-fps            start with the frame-rate counter on (F3 toggles it)
          --help                show this text
        """;

    public bool Headless { get; init; }

    /// <summary>
    /// Zero, the default, means no limit: a headless run then goes on until the game asks to quit.
    /// TryParse refuses an explicit 0, so zero here means the option was not given.
    /// </summary>
    public int Frames { get; init; }

    /// <summary>
    /// When this is set, a window run that ends without a screenshot returns exit code 1.
    /// </summary>
    public string? Screenshot { get; init; }

    /// <summary>
    /// Null lets Program choose: the main menu when hosting or joining a room, otherwise the game's
    /// first scene. Whether the name is registered is checked there, not while parsing.
    /// </summary>
    public string? Scene { get; init; }

    public string? DataDirectory { get; init; }

    /// <summary>The window's size in pixels; null keeps the host's default.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>
    /// Null means the option was not given, which differs from 0, the request for no limit.
    /// </summary>
    public int? FrameRateLimit { get; init; }

    public bool Audio { get; init; } = true;

    public bool ShowFps { get; init; }

    /// <summary>The room server every region uses; null leaves it to the regions' settings.</summary>
    public string? Server { get; init; }

    /// <summary>The multiplayer name for this run only, so two windows on one machine are two players.</summary>
    public string? Nick { get; init; }

    public bool Help { get; init; }

    /// <summary>The map to host a room on (a scene name from the lobby's list); null hosts nothing.</summary>
    public string? HostMap { get; init; }

    /// <summary>
    /// Stays null rather than defaulting to TDM, so that TryParse can tell when a mode was given
    /// without a map to host. The default is filled in where the mode is used.
    /// </summary>
    public string? Mode { get; init; }

    public int Bots { get; init; }

    /// <summary>The hosted room's name; null lets the lobby number one.</summary>
    public string? RoomName { get; init; }

    /// <summary>The room to join by name; null joins nothing.</summary>
    public string? JoinRoom { get; init; }

    /// <summary>
    /// Stops at the first problem and returns false, leaving in options whatever was read before
    /// it; error is empty on success. A repeated option overwrites its earlier value. The help
    /// option does not end the parsing, so a mistake elsewhere on the line still fails.
    /// </summary>
    public static bool TryParse(string[] args, out AppOptions options, out string error)
    {
        options = new AppOptions();
        error = string.Empty;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // Takes the current option's value and moves the shared index past it, so a case must
            // call this only once. A missing value, or a next argument starting with two dashes,
            // gives null and consumes nothing: "--scene --headless" is reported as a missing scene
            // name, not read as a scene called "--headless".
            string? Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }

                return args[++i];
            }

            switch (arg)
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--no-audio":
                    options = options with { Audio = false };
                    break;
                case "--show-fps":
                    options = options with { ShowFps = true };
                    break;
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--frames":
                    // NumberStyles.None accepts digits only, so signs, spaces and separators fail
                    // along with a missing value or one too large for an int. Zero parses and
                    // needs its own test.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    {
                        error = "--frames needs a whole number of frames above zero.";
                        return false;
                    }

                    options = options with { Frames = frames };
                    break;
                case "--fps-limit":
                    // No range test is needed: a minus sign already fails to parse, and 0 is a
                    // valid request.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var fps))
                    {
                        error = "--fps-limit needs a whole number (0 for no limit).";
                        return false;
                    }

                    options = options with { FrameRateLimit = fps };
                    break;
                case "--screenshot":
                    var file = Value();
                    if (string.IsNullOrWhiteSpace(file))
                    {
                        error = "--screenshot needs a file name.";
                        return false;
                    }

                    options = options with { Screenshot = file };
                    break;
                case "--scene":
                    var scene = Value();
                    if (string.IsNullOrWhiteSpace(scene))
                    {
                        error = "--scene needs a scene name.";
                        return false;
                    }

                    options = options with { Scene = scene };
                    break;
                case "--size":
                    var size = Value()?.Split('x');
                    // The pattern demands exactly two pieces, so a missing value, "1280" and
                    // "1280x720x2" all fail before any number is read. The split is on a
                    // lower-case x, so "1280X720" fails too. "1280x720" gives width 1280 and
                    // height 720, and both limits are inclusive.
                    if (size is not [var w, var h]
                        || !int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out var width)
                        || !int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out var height)
                        || width < 320 || height < 240 || width > 8192 || height > 8192)
                    {
                        error = "--size needs WIDTHxHEIGHT in pixels, from 320x240 to 8192x8192.";
                        return false;
                    }

                    options = options with { WindowSize = (width, height) };
                    break;
                case "--server":
                    var server = Value();
                    // The separate colon test makes the port explicit: an address that parses
                    // without one is still refused.
                    if (server is null || !Skirmish.Platform.Network.NetworkSettings.TryParseAddress(server, out _, out _) || !server.Contains(':', StringComparison.Ordinal))
                    {
                        error = "--server needs HOST:PORT.";
                        return false;
                    }

                    options = options with { Server = server };
                    break;
                case "--nick":
                    var nick = Value();
                    // A name that the lobby's cleaning would alter is refused rather than silently
                    // changed. Outer spaces are trimmed before storing, but the length is counted
                    // with them, so 20 letters and a trailing space are too long.
                    if (!Skirmish.Protocol.Limits.IsValidName(nick) || Skirmish.Game.Multiplayer.Rooms.tk_Lobby.CleanName(nick) != nick!.Trim() || nick.Length > 20)
                    {
                        error = "--nick needs a name of up to 20 characters without [, { or <.";
                        return false;
                    }

                    options = options with { Nick = nick.Trim() };
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        error = "--data-dir needs a folder.";
                        return false;
                    }

                    options = options with { DataDirectory = dir };
                    break;
                case "--host":
                    var map = Value();
                    // Case is ignored when matching, but the catalogue's own spelling is what gets
                    // stored, so later code can compare scene names exactly.
                    var known = Skirmish.Game.Scenes.Maps.MapCatalog.All.FirstOrDefault(m => string.Equals(m.SceneName, map, StringComparison.OrdinalIgnoreCase));
                    if (known is null)
                    {
                        error = $"--host needs a map: {MapChoices}.";
                        return false;
                    }

                    options = options with { HostMap = known.SceneName };
                    break;
                case "--mode":
                    var mode = Value();
                    var modes = Enum.GetNames<Skirmish.Game.Multiplayer.Rooms.GameMode>();
                    // Matches against the enum's names, so a number is not accepted as a mode. The
                    // declared spelling is stored: "tdm" becomes "TDM".
                    var knownMode = modes.FirstOrDefault(m => string.Equals(m, mode, StringComparison.OrdinalIgnoreCase));
                    if (knownMode is null)
                    {
                        error = $"--mode needs one of {string.Join(", ", modes)}.";
                        return false;
                    }

                    options = options with { Mode = knownMode };
                    break;
                case "--bots":
                    // The upper bound is exclusive because the host takes one of the room's
                    // places. Negative counts cannot get past the digits-only parse.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var bots) || bots >= Skirmish.Protocol.Limits.MaxPlayersPerRoom)
                    {
                        error = $"--bots needs a whole number from 0 to {Skirmish.Protocol.Limits.MaxPlayersPerRoom - 1}.";
                        return false;
                    }

                    options = options with { Bots = bots };
                    break;
                case "--room":
                    var roomName = Value();
                    if (!Skirmish.Protocol.Limits.IsValidName(roomName) || roomName!.Trim().Length == 0)
                    {
                        error = "--room needs a name for the room.";
                        return false;
                    }

                    options = options with { RoomName = roomName.Trim() };
                    break;
                case "--join":
                    var room = Value();
                    if (!Skirmish.Protocol.Limits.IsValidName(room) || room!.Trim().Length == 0)
                    {
                        error = "--join needs the name of a room.";
                        return false;
                    }

                    options = options with { JoinRoom = room.Trim() };
                    break;
                default:
                    // Arguments without a leading dash end up here too, since no positional
                    // arguments are accepted.
                    error = $"Unknown option '{arg}'.";
                    return false;
            }
        }

        // The checks from here on wait until the loop is done, so the order of the options on the
        // line does not matter.
        if (options.HostMap is not null && options.JoinRoom is not null)
        {
            error = "--host and --join cannot be used together: host a room or join one.";
            return false;
        }

        // Only a bot count above zero counts as given, so "--bots 0" passes without a map.
        if (options.HostMap is null && (options.Mode is not null || options.Bots > 0 || options.RoomName is not null))
        {
            error = "--mode, --bots and --room go with --host MAP.";
            return false;
        }

        // An absent mode is judged as TDM, the same default Program uses when it queues the match;
        // the two must stay in step.
        if (options.Bots > 0 && !Skirmish.Game.Multiplayer.Rooms.QuickStart.ModeHasBots(options.Mode ?? "TDM"))
        {
            error = $"Bots play only in TDM and FFA, not in {options.Mode}.";
            return false;
        }

        if (options.Headless && options.Screenshot is not null)
        {
            error = "--screenshot needs a window; it cannot be used with --headless.";
            return false;
        }

        return true;
    }
}

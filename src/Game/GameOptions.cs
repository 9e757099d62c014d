/*
 * Turns the command line into one immutable options record, or into a reason for refusing it.
 * Parse walks the arguments once, replacing the record with a changed copy for each option it
 * accepts, and gives up at the first bad one. The nested service settings are updated the same
 * way, with ParseAds reading the small key=value list of the ad networks. Defaults are the
 * property initialisers, so an option that is not given keeps its value from there. The help texts
 * stand beside the parser and have to be kept in step with it.
 */
using System.Globalization;
using Game.services;
using Platform.Sdk;

namespace Game;

/// <summary>The command line of the game. Every option is listed in <see cref="Usage"/>.</summary>
public sealed record GameOptions
{
    /// <summary>
    /// A plain switch: false unless the option is present, and it takes no value.
    /// </summary>
    public bool Headless { get; init; }
    /// <summary>
    /// An absolute path once parsed; null means no folder was named.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Null means no time limit was asked for, which differs from 0, a limit of zero seconds. Parse
    /// lets through finite values from 0 up.
    /// </summary>
    public double? ExitAfter { get; init; }
    /// <summary>
    /// Parse keeps the width within 320 to 7680 and the height within 240 to 4320, both ends
    /// included.
    /// </summary>
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>Whether the command line chose the window (size or full screen); otherwise the stored choice applies.</summary>
    public bool WindowChosen { get; init; }
    public bool Help { get; init; }
    /// <summary>The part of the help asked for: null for all of it, "scripts" for the script reference alone.</summary>
    public string? HelpTopic { get; init; }
    /// <summary>Connectivity, remote document, install source and ad-network behaviour of the service stand-ins.</summary>
    public ServiceSettings Services { get; init; } = new();
    /// <summary>
    /// An absolute path once parsed; null means no screenshot was asked for.
    /// </summary>
    public string? Screenshot { get; init; }
    public double ScreenshotAfter { get; init; } = 1;
    /// <summary>
    /// Null means no quality was given, so that 0, the lowest level, stays a real choice.
    /// </summary>
    public int? Quality { get; init; }
    /// <summary>
    /// Held as typed: Parse does not compare it with the registered scene names.
    /// </summary>
    public string? Scene { get; init; }
    /// <summary>
    /// 0 means no measurement was asked for; Parse accepts nothing below 1, so the two cannot be
    /// confused.
    /// </summary>
    public int BenchFrames { get; init; }
    /// <summary>Timed actions to play as if a player gave them (clicks on named controls, keys, screenshots, quit).</summary>
    public Platform.UI.Automation.InputScript? Script { get; init; }
    /// <summary>Development start of a level: --dev with --mode, --level, --truck, --trailer (trucks only).</summary>
    public bool Dev { get; init; }
    public Game.core.GameMode DevMode { get; init; } = Game.core.GameMode.offroad;
    /// <summary>
    /// Counts from 1, while the truck and trailer below count from 0.
    /// </summary>
    public int DevLevel { get; init; } = 1;
    /// <summary>
    /// An index into the shipped catalog's trucks, checked against its count when parsed.
    /// </summary>
    public int DevTruck { get; init; }
    public int DevTrailer { get; init; }
    /// <summary>Sky of a truck level in place of the level's own or drawn one (so benchmark runs compare the same weather).</summary>
    public string? DevSky { get; init; }
    public bool Autopilot { get; init; }
    public bool ExitOnResult { get; init; }

    /// <summary>
    /// This text has no link to the switch in Parse, so an option, default or range changed there
    /// must be changed here by hand. The indentation of the closing quotes is stripped from each
    /// line.
    /// </summary>
    public const string Usage = """
        Haul & Harvest: drive trucks and tractors through short levels.

        Usage: HaulHarvest [options]
          --data-dir DIR       keep preferences, log and saved game in DIR (default: the XDG data folder)
          --headless           run without a window on a virtual clock, as fast as possible
          --exit-after SECONDS quit after this many seconds, paused or not (exit code 0 when no error was logged)
          --window WxH         window size, 1280x720 by default
          --fullscreen         start in full screen
          --offline            the network is unreachable: no remote values, adverts or review
          --remote-config SRC  file or http(s) address of the remote configuration document
          --install-source NAME
                               the install's attribution source ("media_source"), for example Mintegral
          --ads fill=F,delay=S stand-in ad networks: share of loads that fill (0..1), load time in seconds
          --quality N          graphics quality 0 (low), 1 (medium, default) or 2 (high)
          --scene NAME         open this registered scene directly (for example Showcase)
          --screenshot FILE    save a PNG of the window to FILE, then quit
          --after SECONDS      game time before the screenshot, 1 by default
          --script FILE        play a script of timed actions, one per line: SECONDS click NAME | press KEY |
                               hold KEY | release KEY | screenshot FILE | quit
          --bench-frames N     measure N frames at an unlimited frame rate, print median and 99th percentile, then quit
          --dev                development start (with --mode, --level, --truck, --trailer); enables the
                               development shortcuts such as Space to complete a level
          --mode NAME          mode of the development start: offroad (default), city, snow or farming
          --level N            level number of the development start, from 1
          --truck T            truck of the development start, from 0 in vehicle-list order
          --trailer R          trailer of the development start, from 0 in vehicle-list order
          --sky NAME           sky of a truck level instead of its own or a drawn one: day, cloudy, rain,
                               evening, night or night-rain
          --autopilot          the automated driver plays the level with ordinary driving inputs
          --exit-on-result     quit once the level's result panel is shown: exit code 0 completed, 3 failed,
                               4 with --autopilot when the run ended (--exit-after) before any result;
                               without --autopilot the objective is confirmed and the truck left alone
          --exit-on-result also ends a script run with exit code 2 when a click's control never appears
          --help [scripts]     show this text, or only the script reference below
        """;

    /// <summary>How to write a script: its verbs, how to name controls, the key names and the scene names.</summary>
    public static string ScriptHelp => $"""
        Scripts (--script FILE): one action per line, SECONDS VERB [ARGUMENT]; blank lines and lines starting with # are skipped.
          SECONDS is real time from the start of the run; an action also waits for the one before it to finish.
          click NAME       move the mouse over the named control and click it; waits up to 15 s for it to appear
          press KEY        press and release a key        hold KEY / release KEY   keep a key down, let it go
          screenshot FILE  save a PNG of the window (window runs only); several in the same frame are all written
          quit             end the run

        Naming controls: a control is named by its label or, for an icon, by what it does; case and spaces do not
        count. Examples: Play, SETTINGS, Back, Pause, Offroad Card, City Card, Snow Card, Farming Card, Level 01 to
        Level 14, and each panel's close button "<Panel> Close", such as Daily Rewards Close or Settings Close.
        A path names a control inside a screen or panel: ModeScreen/City Card (the parts before the last name
        objects that enclose the control, outermost first).

        Key names: {string.Join(", ", Enum.GetNames<Platform.Input.Key>().Where(k => k != "None"))}

        Scene names (--scene NAME): {string.Join(", ", Game.core.GameScenes.Names)}
        """;

    /// <summary>Parses the arguments; on a bad option or value answers null with a one-line reason.</summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Cleared first so that error is non-null exactly when the result is null.
        error = null;
        // Starts from the defaults. Each case stores a changed copy, so when an option is repeated
        // the later one wins: --quality 0 --quality 2 gives 2.
        var o = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the next argument as the current option's value and moves i past it, so each
            // case may call it just once. For --level 3 at i = 0 it returns "3" and leaves i at 1,
            // and the loop goes on at 2. At the end of the list, or before another -- option, it
            // returns null and consumes nothing. A single dash does not stop it: -5 is returned as
            // a value and left to the range checks.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--headless": o = o with { Headless = true }; break;
                // Also marks the window as chosen, so the stored choice does not override it. The
                // width and height are left as they are.
                case "--fullscreen": o = o with { Fullscreen = true, WindowChosen = true }; break;
                case "--help": case "-h":
                    // The topic is optional, so null is accepted here, unlike the missing values
                    // of other options.
                    var topic = Value();
                    if (topic != null && topic != "scripts") { error = "--help takes no topic or 'scripts'"; return null; }
                    o = o with { Help = true, HelpTopic = topic };
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir)) { error = "--data-dir needs a folder"; return null; }
                    // Made absolute against the working directory at this moment, so a later
                    // change of directory cannot move the folder.
                    o = o with { DataDir = Path.GetFullPath(dir) };
                    break;
                case "--exit-after":
                    // A missing value reaches TryParse as null and fails like a malformed one, so
                    // one message covers both. Invariant culture makes 1.5 mean the same in each
                    // locale. The finite test is needed because NaN passes the "below 0" test and
                    // Infinity parses as a number.
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || secs < 0 || !double.IsFinite(secs))
                    { error = "--exit-after needs a number of seconds"; return null; }
                    o = o with { ExitAfter = secs };
                    break;
                case "--window":
                    var size = Value()?.Split('x');
                    // The split must give exactly two parts: 1280x720 passes, while 1280, 1280X720
                    // and 1x2x3 do not. A missing value leaves size null, which the length pattern
                    // also refuses before the parts are read.
                    if (size is not { Length: 2 } || !int.TryParse(size[0], out var w) || !int.TryParse(size[1], out var h) || w < 320 || h < 240 || w > 7680 || h > 4320)
                    { error = "--window needs a size such as 1280x720"; return null; }
                    o = o with { WindowWidth = w, WindowHeight = h, WindowChosen = true };
                    break;
                // The inner copy starts from o.Services, not from new settings, so service options
                // given earlier are kept.
                case "--offline": o = o with { Services = o.Services with { Offline = true } }; break;
                case "--remote-config":
                    var source = Value();
                    if (string.IsNullOrWhiteSpace(source)) { error = "--remote-config needs a file or an http(s) address"; return null; }
                    // A web address must stay as typed, because GetFullPath would treat it as a
                    // relative path. Anything else is taken as a file and made absolute; whether
                    // it exists is not checked here.
                    if (!source.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !source.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
                        source = Path.GetFullPath(source);
                    o = o with { Services = o.Services with { RemoteConfigSource = source } };
                    break;
                case "--install-source":
                    var media = Value();
                    if (string.IsNullOrWhiteSpace(media)) { error = "--install-source needs a name"; return null; }
                    o = o with { Services = o.Services with { InstallSource = media } };
                    break;
                case "--ads":
                    // Passing in the current settings lets repeated options add up: --ads fill=0.5
                    // followed by --ads delay=2 keeps both.
                    var ads = ParseAds(Value(), o.Services.Ads);
                    if (ads == null) { error = "--ads needs fill=0..1 and/or delay=SECONDS, for example fill=0.8,delay=2"; return null; }
                    o = o with { Services = o.Services with { Ads = ads } };
                    break;
                case "--script":
                    var scriptPath = Value();
                    if (string.IsNullOrWhiteSpace(scriptPath)) { error = "--script needs a file"; return null; }
                    // The script is read and parsed now, so an unreadable file or a malformed line
                    // is reported as a command-line error before the game starts. Other kinds of
                    // exception are not caught and leave Parse.
                    try { o = o with { Script = Platform.UI.Automation.InputScript.Parse(File.ReadAllText(scriptPath)) }; }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
                    {
                        error = $"--script {scriptPath}: {e.Message}";
                        return null;
                    }
                    break;
                case "--screenshot":
                    var shot = Value();
                    if (string.IsNullOrWhiteSpace(shot)) { error = "--screenshot needs a file name"; return null; }
                    // Absolute for the same reason as the data folder; the file is written later
                    // in the run.
                    o = o with { Screenshot = Path.GetFullPath(shot) };
                    break;
                case "--after":
                    // Same checks as --exit-after. The value is stored even without --screenshot,
                    // as Parse does not look at how options combine.
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var after) || after < 0 || !double.IsFinite(after))
                    { error = "--after needs a number of seconds"; return null; }
                    o = o with { ScreenshotAfter = after };
                    break;
                case "--quality":
                    // The failed TryParse is tested first, so a missing value is refused and not
                    // read as quality 0.
                    if (!int.TryParse(Value(), out var q) || q < 0 || q > 2) { error = "--quality needs 0, 1 or 2"; return null; }
                    o = o with { Quality = q };
                    break;
                case "--scene":
                    var scene = Value();
                    if (string.IsNullOrWhiteSpace(scene)) { error = "--scene needs a scene name"; return null; }
                    o = o with { Scene = scene };
                    break;
                case "--bench-frames":
                    // At least one frame, since 0 is the stored value for no measurement.
                    if (!int.TryParse(Value(), out var frames) || frames < 1) { error = "--bench-frames needs a number of frames"; return null; }
                    o = o with { BenchFrames = frames };
                    break;
                // Sets just the flag. The mode, level, truck, trailer and sky options are stored
                // whether or not it is present, so their order on the command line does not
                // matter.
                case "--dev": o = o with { Dev = true }; break;
                case "--autopilot": o = o with { Autopilot = true }; break;
                case "--exit-on-result": o = o with { ExitOnResult = true }; break;
                case "--mode":
                    // The words are matched exactly, including case, and "snow" stands for
                    // offroadSnow. Null marks both an unknown word and a missing value, because
                    // each GameMode is a valid answer.
                    var mode = Value() switch
                    {
                        "offroad" => Game.core.GameMode.offroad,
                        "city" => Game.core.GameMode.city,
                        "snow" => Game.core.GameMode.offroadSnow,
                        "farming" => Game.core.GameMode.farming,
                        _ => (Game.core.GameMode?)null,
                    };
                    if (mode == null) { error = "--mode needs offroad, city, snow or farming"; return null; }
                    o = o with { DevMode = mode.Value };
                    break;
                case "--level":
                    // 99 is an outer limit for all modes; whether the chosen mode has that level
                    // is not checked here.
                    if (!int.TryParse(Value(), out var level) || level < 1 || level > 99) { error = "--level needs a level number from 1"; return null; }
                    o = o with { DevLevel = level };
                    break;
                case "--truck":
                    // The limit comes from the shipped catalog, so the check and its message
                    // follow when trucks are added. With 4 trucks, 0 to 3 pass and 4 is refused.
                    int trucks = Game.menus.VehicleCatalog.Shipped.trucks.Count;
                    if (!int.TryParse(Value(), out var truck) || truck < 0 || truck >= trucks) { error = $"--truck needs 0 to {trucks - 1}"; return null; }
                    o = o with { DevTruck = truck };
                    break;
                case "--trailer":
                    // The same index check as for trucks, against the catalog's trailers.
                    int trailers = Game.menus.VehicleCatalog.Shipped.trailers.Count;
                    if (!int.TryParse(Value(), out var trailer) || trailer < 0 || trailer >= trailers) { error = $"--trailer needs 0 to {trailers - 1}"; return null; }
                    o = o with { DevTrailer = trailer };
                    break;
                case "--sky":
                    var sky = Value();
                    // The null test comes first so that SelectionOf gets a real name; a negative
                    // answer is taken as an unknown sky.
                    if (sky == null || Game.gameplay.EnvironmentChanger.SelectionOf(sky) < 0) { error = $"--sky needs one of {Game.gameplay.EnvironmentChanger.SkyNames}"; return null; }
                    o = o with { DevSky = sky };
                    break;
                default:
                    // Stray words end up here too, not just misspelt options: in --headless 5 the
                    // switch takes no value, so 5 is read as an option and refused.
                    error = $"unknown option '{arg}' (see --help)";
                    return null;
            }
        }
        return o;
    }

    /// <summary>
    /// Answers a copy of the given settings with the listed keys changed, or null when a part is
    /// wrong, in which case none of the parts take effect. For "fill=0.8,delay=2" the first pass
    /// sets FillRate to 0.8 and the second sets LoadDelay to 2. A key that is left out keeps the
    /// value passed in.
    /// </summary>
    private static AdNetworkSettings? ParseAds(string? text, AdNetworkSettings ads)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        // Empty parts are dropped and spaces trimmed, so "fill=0.8, delay=2," in one argument is
        // accepted. A text of commas alone has no parts and returns the settings unchanged.
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var kv = part.Split('=', 2);
            // The split stops at the first equals sign, so "fill=0=1" leaves "0=1", which is no
            // number and is refused, as is a key without a value.
            if (kv.Length != 2 || !double.TryParse(kv[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v)) return null;
            switch (kv[0])
            {
                // The range is part of the case, so fill=1.5 does not match and falls to the
                // default, which refuses it like an unknown key. Both 0 and 1 are allowed.
                case "fill" when v is >= 0 and <= 1: ads = ads with { FillRate = v }; break;
                // Narrowed to float after the range check, from 0 to 600 seconds.
                case "delay" when v is >= 0 and <= 600: ads = ads with { LoadDelay = (float)v }; break;
                default: return null;
            }
        }
        return ads;
    }
}

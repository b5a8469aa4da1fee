using System.Globalization;
using Vanebow.Autoplay;
using Vanebow.Battle;

namespace Vanebow;

/// <summary>The command line of the game.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public bool AutoPlay { get; init; }
    /// <summary>"--window" asks for the window explicitly (with <c>--autoplay</c>: the bot plays in it).</summary>
    public bool Window { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>"--bot NAME": how well the autoplay bot plays (the expert unless asked).</summary>
    public BotProfile Bot { get; init; } = BotProfile.Expert;
    /// <summary>"--balance [FOLDER]": plays every bot over many seeds and writes the balance table and chart there.</summary>
    public bool Balance { get; init; }
    public string? BalanceFolder { get; init; }
    /// <summary>With <c>--balance</c>: seeds per bot.</summary>
    public int Seeds { get; init; } = BalanceRun.DefaultSeeds;
    /// <summary>With <c>--balance</c>: battles played at once, each in a process of its own.</summary>
    public int Jobs { get; init; } = BalanceRun.DefaultJobs;
    /// <summary>Frames to run before exiting; 0 runs until the window closes.</summary>
    public int Frames { get; init; }
    /// <summary>Autoplay sessions on the player's profile (0: one battle on a throw-away profile).</summary>
    public int Sessions { get; init; }
    /// <summary>With <c>--autoplay --window</c>: monsters kept alive at the last wave level (0: the plain battle).</summary>
    public int Crowd { get; init; }
    /// <summary>"--no-shop": the sessions go from the home screen straight into the battle, spending nothing.</summary>
    public bool NoShop { get; init; }
    public string? ScreenshotFile { get; init; }
    /// <summary>With <c>--autoplay --window</c>: a file that gets every measured frame's times, a line each.</summary>
    public string? FrameTimesFile { get; init; }
    public bool CheckTables { get; init; }
    public string? TablesFolder { get; init; }
    public string? ExportSoundsDir { get; init; }
    public bool Gallery { get; init; }
    /// <summary>Scene to open instead of the home scene (developer use).</summary>
    public string? Scene { get; init; }
    /// <summary>"ko" or "en" to force the display language for this run (screenshots).</summary>
    public string? Language { get; init; }
    /// <summary>"--verbose": the console shows every log line, not only warnings and errors.</summary>
    public bool Verbose { get; init; }
    /// <summary>With <c>--autoplay --window</c>: keep the 60 fps pace, so the sound plays at its real speed.</summary>
    public bool RealTime { get; init; }
    /// <summary>With <c>--realtime</c>: a file that gets a line per sound cue played (milliseconds, cue).</summary>
    public string? CueTimesFile { get; init; }
    public string? Error { get; init; }
    /// <summary>"--input keyboard|gamepad": the autoplay bot plays with that device instead of the pointer.</summary>
    public InputDevice BotInput { get; init; } = InputDevice.Pointer;
    private bool BotInputGiven { get; init; }

    /// <summary>Most frames one run (or one session) may ask for: the frame-time record is one number a frame.</summary>
    public const int MaxFrames = 1_000_000;

    public const int MaxSessions = 10_000;

    /// <summary>Most monsters a crowd run keeps alive (a wave row releases at most as many).</summary>
    public const int MaxCrowd = 1000;

    public const int MaxSeed = int.MaxValue;

    private static bool TryNumber(string? text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            switch (a)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--autoplay": o = o with { AutoPlay = true }; break;
                case "--window": o = o with { Window = true }; break;
                case "--gallery": o = o with { Gallery = true }; break;
                case "--seed":
                    if (!TryNumber(Next(), 0, MaxSeed, out int seed)) return o with { Error = $"--seed needs a whole number from 0 to {MaxSeed}" };
                    o = o with { Seed = seed };
                    break;
                case "--bot":
                    BotProfile? bot = BotProfile.Find(Next());
                    if (bot is null) return o with { Error = "--bot takes " + BotProfile.Names };
                    o = o with { Bot = bot };
                    break;
                case "--balance":
                    o = o with { Balance = true, BalanceFolder = Next() };
                    break;
                case "--seeds":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seeds) || seeds < 1) return o with { Error = "--seeds needs a whole number of at least 1" };
                    o = o with { Seeds = seeds };
                    break;
                case "--jobs":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int jobs) || jobs < 1) return o with { Error = "--jobs needs a whole number of at least 1" };
                    o = o with { Jobs = jobs };
                    break;
                case "--frames":
                    if (!TryNumber(Next(), 0, MaxFrames, out int frames)) return o with { Error = $"--frames needs a whole number from 0 to {MaxFrames}" };
                    o = o with { Frames = frames };
                    break;
                case "--sessions":
                    if (!TryNumber(Next(), 1, MaxSessions, out int sessions)) return o with { Error = $"--sessions needs a whole number from 1 to {MaxSessions}" };
                    o = o with { Sessions = sessions };
                    break;
                case "--no-shop": o = o with { NoShop = true }; break;
                case "--verbose": o = o with { Verbose = true }; break;
                case "--realtime": o = o with { RealTime = true }; break;
                case "--cue-times":
                    var cues = Next();
                    if (cues is null) return o with { Error = "--cue-times needs a file name" };
                    o = o with { CueTimesFile = cues };
                    break;
                case "--crowd":
                    if (!TryNumber(Next(), 1, MaxCrowd, out int crowd)) return o with { Error = $"--crowd needs a whole number from 1 to {MaxCrowd}" };
                    o = o with { Crowd = crowd };
                    break;
                case "--screenshot":
                    var file = Next();
                    if (file is null) return o with { Error = "--screenshot needs a file name" };
                    o = o with { ScreenshotFile = file };
                    break;
                case "--frame-times":
                    var times = Next();
                    if (times is null) return o with { Error = "--frame-times needs a file name" };
                    o = o with { FrameTimesFile = times };
                    break;
                case "--check-tables":
                    o = o with { CheckTables = true, TablesFolder = Next() };
                    break;
                case "--export-sounds":
                    var dir = Next();
                    if (dir is null) return o with { Error = "--export-sounds needs a folder" };
                    o = o with { ExportSoundsDir = dir };
                    break;
                case "--scene":
                    var scene = Next();
                    if (scene is null) return o with { Error = "--scene needs a scene name" };
                    o = o with { Scene = scene };
                    break;
                case "--lang":
                    var lang = Next();
                    if (lang is not ("ko" or "en")) return o with { Error = "--lang takes ko or en" };
                    o = o with { Language = lang };
                    break;
                case "--input":
                    var device = Next();
                    InputDevice? d = device switch
                    {
                        "pointer" => InputDevice.Pointer,
                        "keyboard" => InputDevice.Keyboard,
                        "gamepad" => InputDevice.Gamepad,
                        _ => null,
                    };
                    if (d is null) return o with { Error = "--input takes pointer, keyboard or gamepad" };
                    o = o with { BotInput = d.Value, BotInputGiven = true };
                    break;
                default:
                    return o with { Error = $"unknown option '{a}'" };
            }
        }
        if (o.Sessions > 0 && !o.AutoPlay) return o with { Error = "--sessions goes with --autoplay" };
        if (args.Contains("--bot") && !o.AutoPlay) return o with { Error = "--bot goes with --autoplay" };
        if ((args.Contains("--seeds") || args.Contains("--jobs")) && !o.Balance) return o with { Error = "--seeds and --jobs go with --balance" };
        if (o.Balance && (o.AutoPlay || o.Window || o.ScreenshotFile is not null)) return o with { Error = "--balance runs on its own (with --seeds, --jobs and --frames)" };
        if (o.NoShop && o.Sessions == 0) return o with { Error = "--no-shop goes with --sessions" };
        if (o.Sessions > 0 && o.ScreenshotFile is not null) return o with { Error = "--screenshot does not go with --sessions" };
        if (o.Crowd > 0 && !(o.AutoPlay && o.Sessions == 0)) return o with { Error = "--crowd goes with --autoplay" };
        if (o.FrameTimesFile is not null && !(o.AutoPlay && o.Window && o.Sessions == 0)) return o with { Error = "--frame-times goes with --autoplay --window" };
        if (o.BotInputGiven && !o.AutoPlay) return o with { Error = "--input goes with --autoplay" };
        if (o.BotInput != InputDevice.Pointer && o.Sessions > 0) return o with { Error = "--input does not go with --sessions" };
        if (o.RealTime && !(o.AutoPlay && o.Window && o.Sessions == 0)) return o with { Error = "--realtime goes with --autoplay --window" };
        if (o.CueTimesFile is not null && !o.RealTime) return o with { Error = "--cue-times goes with --realtime" };
        if (o.Window && o.Headless) return o with { Error = "--window and --headless exclude each other" };
        // The bot plays headless unless the window is asked for.
        if (o.AutoPlay && !o.Window) o = o with { Headless = true };
        if (o.ScreenshotFile is not null && o.Frames == 0) o = o with { Frames = 30 };
        return o;
    }

    public const string Usage = """
        usage: Vanebow [options]
          --headless                 run without a window
          --autoplay                 headless battle played by the aiming bot
          --window                   with --autoplay: the bot plays in the window and the
                                     report adds the frame render times and draw calls
          --input DEVICE             with --autoplay: the bot plays with pointer (default), keyboard
                                     or gamepad
          --seed N                   random seed, 0 or more (default 1)
          --bot novice|average|expert
                                     with --autoplay: how well the bot plays (default expert)
          --balance [FOLDER]         every bot plays --seeds battles (default 20, --jobs at once,
                                     default 4; --frames caps each); writes balance.csv and
                                     balance.png to FOLDER (default docs)
          --frames N                 run N frames (at most 1000000), then exit (with --sessions: frames per session)
          --sessions N               with --autoplay: N sessions (1 to 10000) on the saved profile, shopping between battles
                                     (with --window: played in the window)
          --no-shop                  with --sessions: spend no gold between battles
          --crowd N                  with --autoplay: jump to the last wave level and keep
                                     at least N monsters (1 to 1000) alive (frame-time measuring)
          --frame-times FILE         with --autoplay --window: write each frame's render and whole
                                     frame milliseconds, draw calls, pictures and sprites to FILE (CSV)
          --realtime                 with --autoplay --window: keep the 60 fps pace (the sound at its real speed)
          --cue-times FILE           with --realtime: write a line per sound cue played (milliseconds, cue)
          --verbose                  show every log line on the console, not only warnings and errors
          --screenshot FILE          render, write a PNG of the window and exit (30 frames unless --frames)
          --scene NAME               open a scene other than "main"
          --lang ko|en               display language for this run
          --check-tables [FOLDER]    check the twelve tables (default: the shipped ones)
          --export-sounds DIR        write every generated sound as WAV
          --gallery                  browse the models and effects
        """;
}

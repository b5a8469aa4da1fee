using System.Globalization;

namespace Vanebow;

/// <summary>The command line of the game.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public bool AutoPlay { get; init; }
    /// <summary>"--window" asks for the window explicitly (with <c>--autoplay</c>: the bot plays in it).</summary>
    public bool Window { get; init; }
    public int Seed { get; init; } = 1;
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
    public string? Error { get; init; }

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
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) return o with { Error = "--seed needs a whole number" };
                    o = o with { Seed = seed };
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) || frames < 0) return o with { Error = "--frames needs a whole number of at least 0" };
                    o = o with { Frames = frames };
                    break;
                case "--sessions":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int sessions) || sessions < 1) return o with { Error = "--sessions needs a whole number of at least 1" };
                    o = o with { Sessions = sessions };
                    break;
                case "--no-shop": o = o with { NoShop = true }; break;
                case "--crowd":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int crowd) || crowd < 1) return o with { Error = "--crowd needs a whole number of at least 1" };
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
                default:
                    return o with { Error = $"unknown option '{a}'" };
            }
        }
        if (o.Sessions > 0 && !o.AutoPlay) return o with { Error = "--sessions goes with --autoplay" };
        if (o.NoShop && o.Sessions == 0) return o with { Error = "--no-shop goes with --sessions" };
        if (o.Sessions > 0 && o.ScreenshotFile is not null) return o with { Error = "--screenshot does not go with --sessions" };
        if (o.Crowd > 0 && !(o.AutoPlay && o.Sessions == 0)) return o with { Error = "--crowd goes with --autoplay" };
        if (o.FrameTimesFile is not null && !(o.AutoPlay && o.Window && o.Sessions == 0)) return o with { Error = "--frame-times goes with --autoplay --window" };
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
          --seed N                   random seed (default 1)
          --frames N                 run N frames, then exit (with --sessions: frames per session)
          --sessions N               with --autoplay: N sessions on the saved profile, shopping between battles
                                     (with --window: played in the window)
          --no-shop                  with --sessions: spend no gold between battles
          --crowd N                  with --autoplay: jump to the last wave level and keep
                                     at least N monsters alive (frame-time measuring)
          --frame-times FILE         with --autoplay --window: write each frame's render and whole
                                     frame milliseconds, draw calls, pictures and sprites to FILE (CSV)
          --screenshot FILE          render, write a PNG of the window and exit (30 frames unless --frames)
          --scene NAME               open a scene other than "main"
          --lang ko|en               display language for this run
          --check-tables [FOLDER]    check the twelve tables (default: the shipped ones)
          --export-sounds DIR        write every generated sound as WAV
          --gallery                  browse the models and effects
        """;
}

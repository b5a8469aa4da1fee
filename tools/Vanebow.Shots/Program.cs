namespace Vanebow.Shots;

/// <summary>
/// Writes the pictures docs/ is made of: "dotnet run --project tools/Vanebow.Shots -- DIR [--only NAME,...]
/// [--lang ko|en]". Needs a display (a virtual one under xvfb-run is enough). Exit codes: 0 written, 1 a picture
/// failed, 2 wrong command line.
/// </summary>
public static class Program
{
    // The groups marked "inDocs" make the pictures docs/ shows; the others are written only when named.
    private static readonly (string group, bool inDocs, Func<IEnumerable<string>> names, Action<string, ShotFilter> write)[] Groups =
    [
        ("screens", true, () => ScreenShots.Names, ScreenShots.Write),
        ("progression", true, () => ProgressionShots.Names, ProgressionShots.Write),
        ("cloud", true, () => CloudShots.Names, CloudShots.Write),
        ("rewardpoints", true, () => RewardShots.Names, RewardShots.Write),
        ("closing", false, () => ClosingShots.Names, ClosingShots.Write),
        ("ui-sprites", false, () => SpriteSheet.Names, SpriteSheet.Write),
    ];

    public static int Main(string[] args)
    {
        string? dir = null;
        List<string>? only = null;
        string[] languages = ["ko", "en"];
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--only" when i + 1 < args.Length:
                    only = [.. args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];
                    break;
                case "--lang" when i + 1 < args.Length && args[i + 1] is "ko" or "en":
                    languages = [args[++i]];
                    break;
                default:
                    if (dir != null || args[i].StartsWith("--", StringComparison.Ordinal)) return Usage($"unknown argument '{args[i]}'");
                    dir = args[i];
                    break;
            }
        }
        if (dir == null) return Usage("no folder given");
        var known = Groups.SelectMany(g => g.names().Prepend(g.group)).ToHashSet(StringComparer.Ordinal);
        string? unknown = only?.FirstOrDefault(n => !known.Contains(n));
        if (unknown != null) return Usage($"no picture or group named '{unknown}'");
        try
        {
            foreach (var g in Groups)
            {
                if (only == null && !g.inDocs) continue;
                // A group's name takes all of its pictures.
                bool whole = only == null || only.Contains(g.group);
                g.write(dir, new ShotFilter(whole ? null : only, languages));
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            Console.Error.WriteLine("shots: " + e.Message);
            return 1;
        }
        return 0;
    }

    private static int Usage(string problem)
    {
        Console.Error.WriteLine("shots: " + problem);
        Console.Error.WriteLine("usage: dotnet run --project tools/Vanebow.Shots -- DIR [--only NAME,...] [--lang ko|en]");
        Console.Error.WriteLine("names: " + string.Join(", ", Groups.SelectMany(g => g.names().Prepend(g.group)).Distinct()));
        return 2;
    }
}

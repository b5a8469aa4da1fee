using System.Diagnostics;
using System.Globalization;
using Vanebow.Engine.Prefs;

namespace Vanebow.AutoplayCrashProbe;

/// <summary>
/// Plays the game's autoplay sessions (with shopping) on the data folder in VANEBOW_DATA_DIR and kills
/// itself at one commit of the preference database, just before it reaches the disk or just after, the way
/// a power cut or a killed process would. Prints "COMMIT n" as each commit begins, so a first run with
/// "never" counts the commits of the whole run.
/// Usage: Vanebow.AutoplayCrashProbe &lt;commit number|never&gt; &lt;before|after&gt; &lt;sessions&gt; &lt;frames per session&gt;
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 4 || (args[1] != "before" && args[1] != "after"))
        {
            Console.Error.WriteLine("usage: Vanebow.AutoplayCrashProbe <commit number|never> <before|after> <sessions> <frames per session>");
            return 2;
        }
        int dieAt = args[0] == "never" ? int.MaxValue : int.Parse(args[0], CultureInfo.InvariantCulture);
        bool afterCommit = args[1] == "after";
        SqlitePreferenceDatabase.CommitProbe = (number, committed) =>
        {
            if (!committed)
            {
                Console.Out.WriteLine("COMMIT " + number.ToString(CultureInfo.InvariantCulture));
                Console.Out.Flush();
            }
            if (number == dieAt && committed == afterCommit)
            {
                Process.GetCurrentProcess().Kill();
            }
        };
        return Vanebow.Program.Main(["--headless", "--autoplay", "--seed", "1", "--sessions", args[2], "--frames", args[3]]);
    }
}

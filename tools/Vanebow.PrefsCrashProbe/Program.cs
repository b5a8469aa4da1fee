using System.Globalization;
using Vanebow.Engine.Prefs;

namespace Vanebow.PrefsCrashProbe;

/// <summary>
/// Writes whole generations of preferences and saves each one, forever, so a parent can kill it at a
/// random moment and check that the database holds exactly one saved generation.
/// Usage: Vanebow.PrefsCrashProbe &lt;data folder&gt; &lt;keys per generation&gt;
/// Prints "READY n" after opening (n = generation found) and "SAVED n" after each committed save.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int keys) || keys < 1)
        {
            Console.Error.WriteLine("usage: Vanebow.PrefsCrashProbe <data folder> <keys per generation>");
            return 2;
        }
        using var database = new SqlitePreferenceDatabase(args[0]);
        int generation = database.Secure.GetInt(CrashProbeKeys.Generation, -1);
        Console.WriteLine($"READY {generation}");
        while (true)
        {
            generation++;
            CrashProbeKeys.WriteGeneration(database, generation, keys);
            if (!database.Save())
            {
                Console.Error.WriteLine($"save of generation {generation} failed");
                return 1;
            }
            Console.WriteLine($"SAVED {generation}");
        }
    }
}

/*
 * Feeds randomly damaged copies of the shipped tables to the table checker and then to the
 * autoplayer. The theory builds each set in memory with Retune or Damage and hands it to
 * PlayDamagedSet, which writes it to a temporary folder, checks it and plays a battle on a thread
 * of its own. All random choices come from one generator per seed, and the label in each failure
 * message says what was damaged. The run changes static settings of Debug, SoundManager and
 * Resources, which are set again at the end.
 */
using System.Text;
using System.Text.RegularExpressions;
using Vanebow.Audio;
using Vanebow.Autoplay;
using Vanebow.Engine.Audio;
using Vanebow.Tables;
using Xunit.Abstractions;

namespace Vanebow.Tests.Tables;

/// <summary>
/// Seeded damage to the shipped tables (flipped bytes, cut files, removed fields, numbers swapped for 0, -1,
/// huge or unreadable ones, values of the wrong type, or numbers only retuned within a factor of two): the
/// checker never throws, and every damaged set plays a
/// headless battle within a frame and a memory bound (a set the checker passes for the full length, the others
/// a shorter one).
/// </summary>
public sealed partial class TableFuzzTest(ITestOutputHelper output)
{
    /// <summary>
    /// With six seeds this makes 48 battles, so raising it lengthens the test run directly.
    /// </summary>
    private const int SetsPerSeed = 8;
    private const int FramesWhenPassed = 3000;
    private const int FramesWhenRefused = 600;
    // Far above a battle's managed heap; a table that made the battle grow without bound would pass it.
    private const long HeapLimit = 512L * 1024 * 1024;
    // Only a guard against a frame that never ends; a battle here takes a second or two.
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(3);

    /// <summary>
    /// 2147483648 and -2147483649 lie just outside the range of an int, 1e400 is beyond a double,
    /// NaN is not a JSON number, and 4.5 is a fraction for fields that want a whole number.
    /// </summary>
    private static readonly string[] Numbers = ["0", "-1", "2000000000", "2147483648", "-2147483649", "1e30", "1e400", "-1e400", "NaN", "0.0001", "99999", "4.5"];
    /// <summary>
    /// These are raw JSON tokens, quotes included, so they can be put in place of a value and the
    /// file still parses.
    /// </summary>
    private static readonly string[] WrongTypes = ["\"x\"", "true", "null", "[]", "{}", "[1, 2]", "\"\""];

    /// <summary>
    /// A number counts only after a colon, an opening bracket or a comma, with at most one space
    /// between. In "point": 10 it finds 10, while the digit in a text such as STR_UI_Tutorial_3 is
    /// passed over.
    /// </summary>
    [GeneratedRegex(@"(?<=[:\[,] ?)-?\d+(?:\.\d+)?(?:[eE][+-]?\d+)?")]
    private static partial Regex NumberToken();

    /// <summary>
    /// Matches a field name with its value and the comma after it. Removing a from {"a": 1, "b": 2}
    /// gives {"b": 2}. The last field has no comma after it, so removing b gives {"a": 1, }.
    /// </summary>
    [GeneratedRegex("\"\\w+\": (?:\"(?:[^\"\\\\]|\\\\.)*\"|\\[[^\\]]*\\]|[^,}\\]]+)(?:, |(?=\\}))")]
    private static partial Regex Property();

    /// <summary>
    /// Only a text that follows a colon and a space matches, which leaves field names out. The
    /// match includes both quotes.
    /// </summary>
    [GeneratedRegex("(?<=: )\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex TextValue();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Damaged_table_sets_never_break_the_checker_and_every_set_still_plays(int seed)
    {
        // A seed repeats its sets only while the calls on this generator keep their number and
        // order. Adding one call changes everything drawn after it.
        var rng = new Random(seed);
        // Directory.GetFiles promises no order. Sorting makes a seed pick the same files on every
        // machine.
        Dictionary<string, byte[]> shipped = Directory.GetFiles(TableTestWorld.ShippedJsonFolder, "*.json")
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        string[] names = shipped.Keys.ToArray();
        for (int set = 0; set < SetsPerSeed; set++)
        {
            // The copy shares its byte arrays with the shipped set. That works because Damage and
            // Retune return a new array or the unchanged input and never write into the one they
            // are given.
            var files = new Dictionary<string, byte[]>(shipped);
            var what = new List<string>();
            // Every other set only retunes numbers, which the checker mostly passes: those must play in full.
            bool retune = set % 2 == 0;
            // One to three damages are drawn, and the same file can be hit again. A later one
            // works on the earlier result, so its position in the label refers to the already
            // changed text.
            int damages = 1 + rng.Next(3);
            for (int d = 0; d < damages; d++)
            {
                string name = names[rng.Next(names.Length)];
                string how;
                files[name] = retune ? Retune(files[name], rng, out how) : Damage(files[name], rng, out how);
                what.Add(name + ": " + how);
            }
            string label = "seed " + seed + " set " + set + " (" + string.Join("; ", what) + ")";
            PlayDamagedSet(files, label);
        }
    }

    private static byte[] Damage(byte[] bytes, Random rng, out string how)
    {
        string text = Encoding.UTF8.GetString(bytes);
        switch (rng.Next(5))
        {
            case 0:
            {
                if (bytes.Length == 0)
                {
                    how = "nothing to flip";
                    return bytes;
                }
                // The flip is made on a clone because the array may still be the one all sets
                // share. Working on bytes also lets the result be invalid UTF-8.
                byte[] copy = (byte[])bytes.Clone();
                int at = rng.Next(copy.Length);
                int bit = rng.Next(8);
                copy[at] ^= (byte)(1 << bit);
                how = "bit " + bit + " of byte " + at + " flipped";
                return copy;
            }
            case 1:
            {
                // The length is always below the full one, so at least one byte is lost, and 0
                // leaves an empty file.
                int length = bytes.Length == 0 ? 0 : rng.Next(bytes.Length);
                how = "cut to " + length + " bytes";
                return bytes[..length];
            }
            case 2:
            {
                MatchCollection props = Property().Matches(text);
                if (props.Count == 0)
                {
                    how = "no field to remove";
                    return bytes;
                }
                Match m = props[rng.Next(props.Count)];
                how = "removed " + Short(m.Value);
                return Encoding.UTF8.GetBytes(text.Remove(m.Index, m.Length));
            }
            case 3:
                return ReplaceOne(text, NumberToken().Matches(text), Numbers[rng.Next(Numbers.Length)], rng, out how);
            default:
            {
                MatchCollection values = rng.Next(2) == 0 ? NumberToken().Matches(text) : TextValue().Matches(text);
                return ReplaceOne(text, values, WrongTypes[rng.Next(WrongTypes.Length)], rng, out how);
            }
        }
    }

    // A number scaled by a factor from a half to double, as a modder balancing the game would.
    private static byte[] Retune(byte[] bytes, Random rng, out string how)
    {
        string text = Encoding.UTF8.GetString(bytes);
        MatchCollection found = NumberToken().Matches(text);
        if (found.Count == 0)
        {
            how = "no value to retune";
            return bytes;
        }
        Match m = found[rng.Next(found.Count)];
        // NextDouble is below 1, so the factor runs from 0.5 up to just under 2.
        double factor = 0.5 + rng.NextDouble() * 1.5;
        double value = double.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture) * factor;
        // A whole number is rounded to stay whole, since the checker refuses a fraction in a
        // whole-number field. With a factor of 1.3, 40 becomes 52 and 0.5 becomes 0.65.
        string with = m.Value.Contains('.') ? value.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)
            : Math.Round(value).ToString(System.Globalization.CultureInfo.InvariantCulture);
        how = m.Value + " at " + m.Index + " retuned to " + with;
        return Encoding.UTF8.GetBytes(text[..m.Index] + with + text[(m.Index + m.Length)..]);
    }

    /// <summary>
    /// Replaces one randomly chosen match and describes it in how. With no match it draws nothing
    /// from rng and returns the text unchanged.
    /// </summary>
    private static byte[] ReplaceOne(string text, MatchCollection found, string with, Random rng, out string how)
    {
        if (found.Count == 0)
        {
            how = "no value to replace";
            return Encoding.UTF8.GetBytes(text);
        }
        Match m = found[rng.Next(found.Count)];
        how = Short(m.Value) + " at " + m.Index + " replaced by " + with;
        return Encoding.UTF8.GetBytes(text[..m.Index] + with + text[(m.Index + m.Length)..]);
    }

    private static string Short(string s) => s.Length > 40 ? s[..40] + "..." : s;

    private void PlayDamagedSet(Dictionary<string, byte[]> files, string label)
    {
        string root = Path.Combine(Path.GetTempPath(), "vanebow-fuzz-" + Guid.NewGuid().ToString("N"));
        string json = Path.Combine(root, "Json");
        Directory.CreateDirectory(json);
        string shippedRoot = TableTestWorld.ShippedDataRoot;
        bool console = Debug.ConsoleEnabled;
        try
        {
            foreach ((string name, byte[] bytes) in files)
            {
                File.WriteAllBytes(Path.Combine(json, name), bytes);
            }
            IReadOnlyList<string> problems = TableChecker.Check(root);
            // A problem that mentions an internal error counts as a failure of the checker itself,
            // while ordinary problems are expected here.
            Assert.False(problems.Any(p => p.Contains("internal error", StringComparison.Ordinal)), label + ": " + string.Join(" | ", problems));

            int frames = problems.Count == 0 ? FramesWhenPassed : FramesWhenRefused;
            AutoPlayer.Result? result = null;
            Exception? failure = null;
            long heapSeen = 0;
            // What earlier tests left alive is not the battle's: only the growth from here counts.
            long baseline = GC.GetTotalMemory(true);
            Debug.ConsoleEnabled = false;
            SoundManager.ClipProvider = static () => new List<AudioClip>();
            // The battle is given no folder and finds its tables through this static setting, so
            // it must be set before the thread starts.
            Resources.DataRoot = root;
            // A separate thread lets the test stop waiting after HangGuard, and lets it choose the
            // stack size, here 16 MiB.
            var battle = new Thread(() =>
            {
                try
                {
                    result = AutoPlayer.Play(7, frames, Vanebow.Scenes.GameScenes.Battle, afterFrame: frame =>
                    {
                        if (frame % 250 != 0)
                        {
                            return;
                        }
                        // This quick reading still counts garbage. Only when it is over the limit
                        // is a full collection forced and the heap measured again, so that what
                        // remains is memory really in use.
                        long heap = GC.GetTotalMemory(false) - baseline;
                        if (heap > HeapLimit)
                        {
                            heap = GC.GetTotalMemory(true) - baseline;
                        }
                        heapSeen = Math.Max(heapSeen, heap);
                        if (heap > HeapLimit)
                        {
                            throw new InvalidOperationException("the battle's heap grew by " + heap / (1024 * 1024) + " MiB by frame " + frame
                                + " (" + baseline / (1024 * 1024) + " MiB before it)");
                        }
                    });
                }
                catch (Exception e)
                {
                    // An exception that escaped a thread would end the whole test process, so it
                    // is kept here and reported by the test's own thread after Join.
                    failure = e;
                }
            }, 16 * 1024 * 1024);
            battle.Start();
            Assert.True(battle.Join(HangGuard), label + ": the battle did not finish");
            // Checked before result, because a failed battle leaves result null and the exception
            // says more than a null check would.
            Assert.True(failure == null, label + " (checker: " + problems.Count + " problem(s)): " + failure);
            Assert.NotNull(result);
            // A battle may end before its frame limit, so any count from 1 up to the limit is
            // accepted.
            Assert.InRange(result!.frames, 1, frames);
            output.WriteLine(label + ": " + problems.Count + " problem(s), " + result.frames + " frames, kills " + result.kills
                + ", heap up to " + heapSeen / (1024 * 1024) + " MiB");
        }
        finally
        {
            // These settings are shared by the whole process and must be set again even after a
            // failure. The console flag returns to its saved value, while the table folder and
            // clip provider are set to the shipped data and SoundBank.
            Resources.DataRoot = shippedRoot;
            Debug.ConsoleEnabled = console;
            SoundManager.ClipProvider = static () => Vanebow.Audio.SoundBank.LoadAll();
            Directory.Delete(root, true);
        }
    }
}

/*
 * Validates a folder of JSON tables: Check resolves the folder, and a single Run parses each
 * schema's file, checks its rows, then compares the parsed tables with one another and with lists
 * and limits kept in code. The cross-table passes share the tables dictionary and each table's
 * Keys map, so both must be complete before the first of them starts. A file that cannot be parsed
 * never enters the dictionary, and the passes that need it return early, so its absence does not
 * produce a line per reference. Rows borrow from open JSON documents, so the Run holds the files
 * until Check disposes it; only strings leave. RunCli and LogProblems differ only in where those
 * strings go and what they return.
 */
using System.Globalization;
using System.Text.Json;

namespace Vanebow.Tables;

/// <summary>
/// Checks the twelve table files before they ship (and once at start-up): files that are empty, too large,
/// not UTF-8, nested too deep or not JSON, rows that are not objects, repeated keys, fields that are missing,
/// mistyped, unknown or outside the range of <see cref="TableSchema"/> (the loaders clamp to the same ranges),
/// wave rows naming monsters or path groups that do not exist or spawning nothing, free ability levels, string
/// keys the string table lacks, texts with the wrong number of markers and missing Korean or English texts.
/// One line per problem; it never throws for anything a file holds.
/// </summary>
public static class TableChecker
{
    /// <summary>The environment constants the game reads (each with its range in the schema).</summary>
    public static readonly IReadOnlyList<string> EnvironmentKeys = [.. TableSchema.EnvironmentRanges.Keys];

    /// <summary>Highest visual level the profile can ask the weapon level table for.</summary>
    public const int MaxVisualLevel = 30;

    /// <summary>The shipped table folder (data/Json under the resource root).</summary>
    public static string DefaultFolder => Path.Combine(Resources.DataRoot, "Json");

    /// <summary>Checks the folder (the Json folder itself, or a data folder holding one) and prints one line per problem.</summary>
    public static int RunCli(string? folder)
    {
        string dir = folder ?? DefaultFolder;
        IReadOnlyList<string> problems = Check(dir);
        foreach (string p in problems)
        {
            Console.Out.WriteLine(p);
        }
        Console.Out.WriteLine(problems.Count == 0
            ? "tables OK: " + ResolveFolder(dir)
            : problems.Count + " table problem(s) in " + ResolveFolder(dir));
        // The exit code tells only clean (0) from not clean (1); the number of problems is in the
        // printed summary.
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Checks the shipped tables and writes each problem to the log; returns the number of problems.</summary>
    public static int LogProblems(string? folder = null)
    {
        IReadOnlyList<string> problems = Check(folder ?? DefaultFolder);
        foreach (string p in problems)
        {
            Debug.LogWarning("table check: " + p);
        }
        return problems.Count;
    }

    /// <summary>
    /// Problems come back in the order found: file by file in schema order, then the cross-table
    /// passes. The list may be empty but is never null.
    /// </summary>
    public static IReadOnlyList<string> Check(string folder)
    {
        var run = new Run(ResolveFolder(folder));
        try
        {
            run.CheckAll();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Never expected; a checker that dies would hide every other problem of the set.
            run.Problems.Add("internal error of the table checker: " + e.GetType().Name + ": " + e.Message);
        }
        finally
        {
            // Runs after a failure too, so the parsed documents are released either way. The list
            // returned below stays usable because it holds finished strings, no JsonElement.
            run.Dispose();
        }
        return run.Problems;
    }

    /// <summary>
    /// A folder that holds the combo point table is taken as it is; otherwise its Json subfolder is
    /// used if there is one. With neither, the folder comes back unchanged and the missing files
    /// are then reported one by one.
    /// </summary>
    private static string ResolveFolder(string folder)
    {
        if (!File.Exists(Path.Combine(folder, nameof(DComboPointInfo) + ".json"))
            && Directory.Exists(Path.Combine(folder, "Json")))
        {
            return Path.Combine(folder, "Json");
        }
        return folder;
    }

    private sealed class Row
    {
        /// <summary>
        /// Position in the array from 0, counting elements that are not objects, so it matches what
        /// a reader counts in the file.
        /// </summary>
        public required int Index { get; init; }
        /// <summary>
        /// Line of the element's first token, counted from 1, or 0 when unknown; Report leaves a 0
        /// out of the message.
        /// </summary>
        public required int Line { get; init; }
        /// <summary>
        /// Valid only while the TableFile it came from is undisposed.
        /// </summary>
        public required JsonElement Element { get; init; }
        /// <summary>
        /// Rows that are not objects stay in the list, and TryGetProperty throws on them. Test this
        /// first, or read through IntOf and TextOf, which do.
        /// </summary>
        public bool IsObject => Element.ValueKind == JsonValueKind.Object;
    }

    private sealed class Parsed
    {
        public required TableSchema Schema { get; init; }
        /// <summary>
        /// Holds every array element in file order, including non-objects and rows with repeated or
        /// unusable keys; Keys is the narrower view.
        /// </summary>
        public List<Row> Rows { get; } = new();
        /// <summary>Row per valid key (first occurrence), keyed by the key's text.</summary>
        public Dictionary<string, Row> Keys { get; } = new();
    }

    /// <summary>
    /// State of a single check. The passes only add to Problems and never change a table once
    /// CheckRows has filled it.
    /// </summary>
    private sealed class Run : IDisposable
    {
        private readonly string folder;
        /// <summary>
        /// Includes files that turned out unusable, so Dispose reaches every one that was read.
        /// </summary>
        private readonly List<TableFile> files = new();
        /// <summary>
        /// Keyed by schema table name. A missing entry means the file could not be used and its
        /// reason is already in Problems.
        /// </summary>
        private readonly Dictionary<string, Parsed> tables = new();

        public Run(string folder)
        {
            this.folder = folder;
        }

        public List<string> Problems { get; } = new();

        public void Dispose()
        {
            foreach (TableFile f in files)
            {
                f.Dispose();
            }
        }

        private void Report(string file, int line, string text)
        {
            Problems.Add(line > 0 ? file + " line " + line + ": " + text : file + ": " + text);
        }

        public void CheckAll()
        {
            // All tables are parsed and keyed before any cross-check, since a reference may point
            // to a table that comes later in the schema list.
            foreach (TableSchema schema in TableSchema.All)
            {
                Parsed? p = ParseFile(schema);
                if (p != null)
                {
                    tables[schema.Table] = p;
                    CheckRows(p);
                }
            }
            CheckReferences();
            CheckWaves();
            CheckStrings();
            CheckEnvironment();
            CheckLevels(nameof(DWeaponCriticalInfo));
            CheckLevels(nameof(DWeaponExplosionInfo));
            CheckLevels(nameof(DWeaponProjectileInfo));
            CheckWeaponLooks();
            // Both bounds are inclusive, so this asks for ids 1 to 6.
            CheckPresent(nameof(DSkillPartsInfo), 1, 6, "skill part");
            CheckPresent(nameof(DCostumeInfo), 1, 1, "costume (owned by every profile)");
        }

        private Parsed? ParseFile(TableSchema schema)
        {
            TableFile file = TableFile.Read(Path.Combine(folder, schema.FileName));
            // Registered before the document is tested, so the early return below cannot leave a
            // file undisposed.
            files.Add(file);
            foreach (string warning in file.Warnings)
            {
                Problems.Add(schema.FileName + (warning.StartsWith("line ", StringComparison.Ordinal) ? " " : ": ") + warning);
            }
            if (file.Document == null)
            {
                // TableFile.Read sets Fatal on each path that leaves Document null, which is what
                // the null-forgiving operator relies on.
                Problems.Add(schema.FileName + (file.Fatal!.StartsWith("line ", StringComparison.Ordinal) ? " " : ": ") + file.Fatal);
                return null;
            }
            List<int> lines = file.ElementLines();
            var parsed = new Parsed { Schema = schema };
            int i = 0;
            foreach (JsonElement e in file.Document.RootElement.EnumerateArray())
            {
                parsed.Rows.Add(new Row { Index = i, Line = i < lines.Count ? lines[i] : 0, Element = e });
                i++;
            }
            return parsed;
        }

        /// <summary>
        /// Checks each row's fields first, then files the row under its key. A row with a faulty
        /// field still enters Keys, so one bad value does not also make every reference to that row
        /// look broken.
        /// </summary>
        private void CheckRows(Parsed p)
        {
            TableSchema s = p.Schema;
            foreach (Row row in p.Rows)
            {
                if (!row.IsObject)
                {
                    Report(s.FileName, row.Line, "row " + row.Index + " is not an object (found " + KindName(row.Element) + ")");
                    continue;
                }
                // EnumerateObject yields repeated names one by one, which is how a duplicate can
                // be seen at all. The set starts afresh for each row.
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (JsonProperty prop in row.Element.EnumerateObject())
                {
                    if (!seen.Add(prop.Name))
                    {
                        Report(s.FileName, row.Line, "row " + row.Index + " gives field \"" + prop.Name + "\" twice");
                        continue;
                    }
                    if (!s.Fields.TryGetValue(prop.Name, out TableSchema.Field? field))
                    {
                        Report(s.FileName, row.Line, "row " + row.Index + " has unknown field \"" + prop.Name + "\" (the game ignores it)");
                        continue;
                    }
                    // A null is acceptable in an optional field. In a required one it is reported
                    // here, and as the name is already in the set, the "lacks field" loop below
                    // does not report it again.
                    if (prop.Value.ValueKind == JsonValueKind.Null)
                    {
                        if (field.Required)
                        {
                            Report(s.FileName, row.Line, "row " + row.Index + " field \"" + prop.Name + "\" is null; it needs a value");
                        }
                        continue;
                    }
                    // Null means the value is fine; otherwise the text continues the sentence
                    // begun with the field name.
                    string? wrong = field.Problem(prop.Value);
                    if (wrong != null)
                    {
                        Report(s.FileName, row.Line, "row " + row.Index + " field \"" + prop.Name + "\" " + wrong);
                    }
                }
                foreach (TableSchema.Field field in s.Fields.Values)
                {
                    if (field.Required && !seen.Contains(field.Name))
                    {
                        Report(s.FileName, row.Line, "row " + row.Index + " lacks field \"" + field.Name + "\"");
                    }
                }
                // Without a key field the table's Keys map stays empty, and repeated rows are not
                // looked for.
                if (s.KeyField == null)
                {
                    continue;
                }
                if (!row.Element.TryGetProperty(s.KeyField, out JsonElement key))
                {
                    Report(s.FileName, row.Line, "row " + row.Index + " has no key field \"" + s.KeyField + "\"");
                    continue;
                }
                // GetInt32 below would throw on a fraction or a number beyond 32 bits, so such a
                // row stays out of Keys.
                if (!KeyUsable(key, s.Fields[s.KeyField]))
                {
                    continue;
                }
                // Numbers become invariant integer text, for example 7 becomes "7". Every later
                // look-up by id must format it the same way to match.
                string keyText = key.ValueKind == JsonValueKind.String ? key.GetString()! : key.GetInt32().ToString(CultureInfo.InvariantCulture);
                // The first row wins, as in TableJson.Add, so later passes judge the row the
                // loader would keep. A third copy is also reported against the first row.
                if (p.Keys.TryGetValue(keyText, out Row? first))
                {
                    Report(s.FileName, row.Line, "row " + row.Index + " repeats key " + keyText + " of row " + first.Index
                        + (first.Line > 0 ? " (line " + first.Line + ")" : ""));
                }
                else
                {
                    p.Keys.Add(keyText, row);
                }
            }
        }

        // A field that names another table's ids: each id it names must be a key there (0 names none; entry k of
        // a count array names id k + 1).
        private void CheckReferences()
        {
            foreach (Parsed p in tables.Values)
            {
                foreach (TableSchema.Field field in p.Schema.Fields.Values)
                {
                    // When the target table did not parse, nothing is compared; otherwise every id
                    // in this table would be reported as missing.
                    if (field.RefTable == null || !tables.TryGetValue(field.RefTable, out Parsed? target))
                    {
                        continue;
                    }
                    foreach (Row row in p.Rows)
                    {
                        if (!row.IsObject || !row.Element.TryGetProperty(field.Name, out JsonElement v))
                        {
                            continue;
                        }
                        if (v.ValueKind == JsonValueKind.Number)
                        {
                            ReportMissingId(p, row, "field \"" + field.Name + "\"", TableJson.Int(v), target);
                        }
                        else if (v.ValueKind == JsonValueKind.Array)
                        {
                            // With [2, 0, 5], ids 1 and 3 are looked up; if the target has only
                            // keys 1 and 2, the report says entry 2 names id 3.
                            int k = 0;
                            foreach (JsonElement c in v.EnumerateArray())
                            {
                                // A count of zero or less, or an entry that is not a number (read
                                // as 0), uses nothing, so its id need not exist.
                                if (TableJson.Int(c) > 0)
                                {
                                    ReportMissingId(p, row, "field \"" + field.Name + "\" entry " + k, k + 1, target);
                                }
                                // Must advance for skipped entries too, because the position alone
                                // decides the id.
                                k++;
                            }
                        }
                    }
                }
            }
        }

        /// <summary>
        /// Only 0 stands for "none"; a negative id is looked up like any other and reported when
        /// absent.
        /// </summary>
        private void ReportMissingId(Parsed p, Row row, string what, int id, Parsed target)
        {
            if (id != 0 && !target.Keys.ContainsKey(id.ToString(CultureInfo.InvariantCulture)))
            {
                Report(p.Schema.FileName, row.Line, "row " + row.Index + " " + what + " names id " + id + ", which " + target.Schema.FileName + " lacks");
            }
        }

        private void CheckWaves()
        {
            if (!tables.TryGetValue(nameof(DWaveInfo), out Parsed? waves))
            {
                return;
            }
            string file = waves.Schema.FileName;
            if (waves.Rows.Count == 0)
            {
                Report(file, 0, "has no rows (a battle needs at least one wave)");
            }
            // The lowest int lets the first row have any level without counting as a fall.
            int previousLevel = int.MinValue;
            foreach (Row row in waves.Rows)
            {
                if (!row.IsObject)
                {
                    continue;
                }
                string? group = TextOf(row, "pathGroupName");
                if (string.IsNullOrEmpty(group))
                {
                    Report(file, row.Line, "row " + row.Index + " names no path group");
                }
                else if (!PathGroups.Names.Contains(group))
                {
                    Report(file, row.Line, "row " + row.Index + " names path group \"" + group + "\", which the battle does not build (known: "
                        + string.Join(", ", PathGroups.Names) + ")");
                }
                // A long, because several counts clamped to the int maximum would overflow an int
                // sum.
                long total = 0;
                if (row.Element.TryGetProperty("monsterCount", out JsonElement counts) && counts.ValueKind == JsonValueKind.Array)
                {
                    foreach (JsonElement c in counts.EnumerateArray())
                    {
                        // Negative counts are treated as zero so they cannot cancel real ones: [3,
                        // -3] totals 3.
                        total += Math.Max(0, TableJson.Int(c));
                    }
                }
                // A missing monsterCount, or one that is not an array, also arrives here with a
                // total of 0.
                if (total <= 0)
                {
                    Report(file, row.Line, "row " + row.Index + " spawns no monster (the wave would never end)");
                }
                int level = IntOf(row, "level");
                // Equal levels may follow each other. A missing level reads as 0, so after a row
                // of level 1 it is reported as a fall.
                if (level < previousLevel)
                {
                    Report(file, row.Line, "row " + row.Index + " has level " + level + " after level " + previousLevel + " (levels must not fall)");
                }
                // Keeps the highest level so far, not the last one: for levels 1, 5, 3, 4 both 3
                // and 4 are reported against 5.
                previousLevel = Math.Max(previousLevel, level);
            }
            // Needs its own loop, since previousLevel is the table's highest level only once all
            // rows have been seen.
            foreach (Row row in waves.Rows)
            {
                int jump = IntOf(row, "jumpPlayLevel");
                // A target need only be within reach, not equal to some row's level: with a
                // highest level of 20, a jump to 20 passes and 21 is reported. Zero or a missing
                // field means no jump.
                if (jump > 0 && jump > previousLevel)
                {
                    Report(file, row.Line, "row " + row.Index + " field \"jumpPlayLevel\" is " + jump + ", but no row reaches that level (the highest is " + previousLevel + ")");
                }
            }
        }

        /// <summary>
        /// Works in three steps: the texts of each row, the keys the code itself uses, then the
        /// keys other tables name. Without a string table it stops at once, as every key would seem
        /// missing.
        /// </summary>
        private void CheckStrings()
        {
            if (!tables.TryGetValue(nameof(DStringTable), out Parsed? strings))
            {
                return;
            }
            string file = strings.Schema.FileName;
            foreach (Row row in strings.Rows)
            {
                string? id = TextOf(row, "ID");
                if (id == null)
                {
                    continue;
                }
                // A key not listed in StringKeys gets no arguments, so any marker in its texts is
                // reported.
                int expected = StringKeys.ArgumentCounts.TryGetValue(id, out int n) ? n : 0;
                CheckText(file, row, id, "kor", "Korean", expected);
                CheckText(file, row, id, "eng", "English", expected);
            }
            foreach (string key in StringKeys.ArgumentCounts.Keys)
            {
                if (!strings.Keys.ContainsKey(key))
                {
                    Report(file, 0, "lacks key " + key + ", which the game shows");
                }
            }
            foreach (Parsed p in tables.Values)
            {
                foreach (string field in p.Schema.StringKeyFields)
                {
                    foreach (Row row in p.Rows)
                    {
                        if (!row.IsObject)
                        {
                            continue;
                        }
                        string? key = TextOf(row, field);
                        if (string.IsNullOrEmpty(key))
                        {
                            Report(p.Schema.FileName, row.Line, "row " + row.Index + " field \"" + field + "\" names no string key");
                        }
                        else if (!strings.Keys.ContainsKey(key))
                        {
                            Report(p.Schema.FileName, row.Line, "row " + row.Index + " field \"" + field + "\" names string key " + key + ", which DStringTable.json lacks");
                        }
                    }
                }
            }
        }

        private void CheckText(string file, Row row, string id, string field, string language, int expectedMarkers)
        {
            string? text = TextOf(row, field);
            if (string.IsNullOrEmpty(text))
            {
                Report(file, row.Line, "key " + id + " has no " + language + " text");
                return;
            }
            // Repeats count separately, so "{0} of {0}" has two markers.
            int markers = MarkerCount(text);
            if (markers != expectedMarkers)
            {
                Report(file, row.Line, "key " + id + ": " + language + " text has " + markers + " marker(s), the game passes " + expectedMarkers + " argument(s)");
            }
        }

        private void CheckEnvironment()
        {
            if (!tables.TryGetValue(nameof(DEnvironment), out Parsed? env))
            {
                return;
            }
            // Goes by the constants the game reads, not by the rows, so a missing one is noticed;
            // rows with other keys are not looked at here.
            foreach (string key in EnvironmentKeys)
            {
                if (!env.Keys.TryGetValue(key, out Row? row))
                {
                    Report(env.Schema.FileName, 0, "lacks constant \"" + key + "\" (it would read as -1)");
                    continue;
                }
                (double min, double max) = TableSchema.EnvironmentRanges[key];
                // Only a number can be held against a range; the kind of the value is a matter for
                // the field check in CheckRows.
                if (!row.Element.TryGetProperty("value", out JsonElement v) || v.ValueKind != JsonValueKind.Number)
                {
                    continue;
                }
                // All constants share one "value" field in the schema, so the range of this
                // constant is applied to that field before its usual check runs.
                string? problem = env.Schema.Fields["value"].WithRange(min, max).Problem(v);
                if (problem != null)
                {
                    Report(env.Schema.FileName, row.Line, "row " + row.Index + " constant \"" + key + "\" field \"value\" " + problem);
                }
            }
        }

        private void CheckLevels(string table)
        {
            if (!tables.TryGetValue(table, out Parsed? p))
            {
                return;
            }
            // Levels are compared as numbers in rising order, whatever the row order; sorted as
            // text, "10" would come before "2".
            var levels = new SortedSet<int>();
            foreach (string k in p.Keys.Keys)
            {
                // Relies on the table having an integer key: KeyUsable then admits only 32-bit
                // numbers to Keys. A text key could throw here and end up as an internal error
                // line.
                levels.Add(int.Parse(k, CultureInfo.InvariantCulture));
            }
            if (levels.Count == 0)
            {
                Report(p.Schema.FileName, 0, "has no levels (level 1 is every profile's start)");
                return;
            }
            foreach (Row row in p.Keys.Values)
            {
                int level = IntOf(row, "level");
                // Level 1 may cost nothing because it is the start. The price is truncated as the
                // loader does it, so 0.5 also counts as free, while a missing price is passed over
                // here.
                if (level >= 2 && row.Element.TryGetProperty("needGold", out JsonElement price) && price.ValueKind == JsonValueKind.Number && TableJson.Int(price) == 0)
                {
                    Report(p.Schema.FileName, row.Line, "row " + row.Index + " field \"needGold\" is 0: level " + level + " would be free");
                }
            }
            int expected = 1;
            foreach (int level in levels)
            {
                if (level != expected)
                {
                    // Formatting the level gives back exactly the text CheckRows stored, so the
                    // indexer finds the row.
                    Report(p.Schema.FileName, p.Keys[level.ToString(CultureInfo.InvariantCulture)].Line,
                        "level " + level + " found where level " + expected + " was expected (levels must run 1, 2, 3, ... without gaps)");
                    // Stops at the first gap, as every later level would be off as well: 1, 2, 4,
                    // 5 gives one line, for 4 where 3 was expected.
                    return;
                }
                expected++;
            }
        }

        private void CheckWeaponLooks()
        {
            if (!tables.TryGetValue(nameof(DWeaponLevelInfo), out Parsed? p))
            {
                return;
            }
            // Every level up to the limit needs its own row; rows above it are not examined.
            for (int level = 1; level <= MaxVisualLevel; level++)
            {
                if (!p.Keys.TryGetValue(level.ToString(CultureInfo.InvariantCulture), out Row? row))
                {
                    Report(p.Schema.FileName, 0, "lacks visual level " + level);
                }
                else if (IntOf(row, "visualLevel") < 1)
                {
                    Report(p.Schema.FileName, row.Line, "visual level " + level + " shows no look (visualLevel must be 1 or more)");
                }
            }
        }

        /// <summary>
        /// Reports each absent id from first to last, both included. Ids outside the span are
        /// ignored.
        /// </summary>
        private void CheckPresent(string table, int from, int to, string what)
        {
            if (!tables.TryGetValue(table, out Parsed? p))
            {
                return;
            }
            for (int id = from; id <= to; id++)
            {
                if (!p.Keys.ContainsKey(id.ToString(CultureInfo.InvariantCulture)))
                {
                    Report(p.Schema.FileName, 0, "lacks " + what + " id " + id);
                }
            }
        }
    }

    /// <summary>
    /// Gives 0 for a row that is not an object and for a missing or non-numeric field, so callers
    /// cannot tell these from a written 0.
    /// </summary>
    private static int IntOf(Row row, string key) => row.IsObject ? TableJson.Int(row.Element, key) : 0;

    /// <summary>
    /// Null covers a non-object row, a missing field and a value that is not text; an empty text is
    /// returned as such, so callers that need content test for both.
    /// </summary>
    private static string? TextOf(Row row, string key) => row.IsObject ? TableJson.String(row.Element, key) : null;

    /// <summary>
    /// Guards the GetString and GetInt32 calls in CheckRows: a text key must be a JSON string, any
    /// other key a whole number that fits 32 bits. 1.5 and 3000000000 are both refused.
    /// </summary>
    private static bool KeyUsable(JsonElement key, TableSchema.Field field) => field.Kind == TableSchema.Kind.Text
        ? key.ValueKind == JsonValueKind.String
        : key.ValueKind == JsonValueKind.Number && key.TryGetInt32(out _);

    private static string KindName(JsonElement e) => TableSchema.KindName(e);

    /// <summary>Number of markers "{0}".."{9}" in a text, counted the way <c>Util.Fill</c> fills them.</summary>
    internal static int MarkerCount(string text)
    {
        int n = 0;
        // Looks at three characters at a time, so a text shorter than that has no markers.
        for (int i = 0; i + 2 < text.Length; i++)
        {
            // Exactly one digit between the braces counts: "{10}" is no marker, while "{{0}}"
            // contains one.
            if (text[i] == '{' && text[i + 2] == '}' && text[i + 1] >= '0' && text[i + 1] <= '9')
            {
                n++;
                // Together with the loop's own step this jumps past the whole marker: in "{0}{1}"
                // the scan goes from 0 to 3 and finds two.
                i += 2;
            }
        }
        return n;
    }
}

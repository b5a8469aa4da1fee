/*
 * Validates the table files as raw JSON, without building the game's table objects, and collects
 * readable problem lines. RunCli prints them and LogProblems logs them; both go through Check,
 * which creates one Run per call. The Run first parses each file and checks its rows against its
 * TableSchema, filling a key index per table, and then runs the checks that compare tables with
 * each other and with lists such as PathGroups.Names and StringKeys.ArgumentCounts. Parsed rows
 * stay tied to their JsonDocument, so the Run is disposed after the last check.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Vanebow.Profile;

namespace Vanebow.Tables;

/// <summary>
/// Checks the twelve table files before they ship (and once at start-up): JSON errors with line and
/// column, rows that are not objects, repeated keys, mistyped or unknown fields, wave rows naming
/// monsters or path groups that do not exist or spawning nothing, string keys the string table lacks,
/// texts with the wrong number of markers and missing Korean or English texts. One line per problem.
/// </summary>
public static class TableChecker
{
    /// <summary>The environment constants the game reads.</summary>
    public static readonly IReadOnlyList<string> EnvironmentKeys =
    [
        "arrowSpeed", "arrowEffectiveDistance", "monsterDashPerceptionDistance", "monsterDieAttackExplosionRange",
        "monsterDieAttackProjectileSpeed", "skillCoolTime", "adGoldWhenLackGold", "adGoldWhenMainRewardAd",
        "mainRewardAdCoolTime", "needGoldWhenJumpPlay", "needGoldWhenUnlockSkillLevel2", "needGoldWhenUnlockSkillLevel3",
        "needWeaponLevelWhenUnlockSkillLevel2", "needWeaponLevelWhenUnlockSkillLevel3",
    ];

    /// <summary>Highest visual level the profile can ask the weapon level table for.</summary>
    public const int MaxVisualLevel = 30;

    /// <summary>The shipped table folder (data/Json under the resource root).</summary>
    public static string DefaultFolder => Path.Combine(Resources.DataRoot, "Json");

    /// <summary>Checks the folder (the Json folder itself, or a data folder holding one) and prints one line per problem.</summary>
    public static int RunCli(string? folder)
    {
        // The unresolved folder is kept because Check resolves it itself; the summary lines below
        // resolve it again to show the folder that was really read.
        string dir = folder ?? DefaultFolder;
        IReadOnlyList<string> problems = Check(dir);
        foreach (string p in problems)
        {
            Console.Out.WriteLine(p);
        }
        Console.Out.WriteLine(problems.Count == 0
            ? "tables OK: " + ResolveFolder(dir)
            : problems.Count + " table problem(s) in " + ResolveFolder(dir));
        // The result suits a process exit code: 0 for no problems, 1 for one or more. The number
        // of problems appears in the printed summary instead.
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
    /// Problems holds finished strings, so the list remains usable after the Run has disposed the
    /// JSON documents that the rows pointed into.
    /// </summary>
    public static IReadOnlyList<string> Check(string folder)
    {
        var run = new Run(ResolveFolder(folder));
        try
        {
            run.CheckAll();
        }
        finally
        {
            run.Dispose();
        }
        return run.Problems;
    }

    /// <summary>
    /// A folder that contains DComboPointInfo.json is taken as the table folder itself. Otherwise a
    /// Json subfolder wins if there is one, so "data" becomes "data/Json". If neither exists the
    /// path comes back unchanged, and the missing files are then reported one by one.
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

    /// <summary>
    /// One top-level array element. Index counts from 0, Line from 1, with 0 for an unknown line.
    /// Test IsObject before asking Element for a property, because JsonElement throws when the
    /// value is not an object.
    /// </summary>
    private sealed class Row
    {
        public required int Index { get; init; }
        public required int Line { get; init; }
        public required JsonElement Element { get; init; }
        public bool IsObject => Element.ValueKind == JsonValueKind.Object;
    }

    /// <summary>
    /// A file that was read as a JSON array. ParseFile fills Rows; Keys stays empty until CheckRows
    /// has run, and remains empty for a table whose schema has no key field.
    /// </summary>
    private sealed class Parsed
    {
        public required TableSchema Schema { get; init; }
        public List<Row> Rows { get; } = new();
        /// <summary>Row per valid key (first occurrence), keyed by the key's text.</summary>
        public Dictionary<string, Row> Keys { get; } = new();
    }

    private sealed class Run : IDisposable
    {
        private readonly string folder;
        /// <summary>
        /// A JsonElement is a view into its document and throws once that document is disposed, so
        /// the documents are held here until the checks end.
        /// </summary>
        private readonly List<JsonDocument> documents = new();
        /// <summary>
        /// Holds just the tables whose file parsed to an array. Later checks return quietly when a
        /// table is absent, since ParseFile has already reported why.
        /// </summary>
        private readonly Dictionary<string, Parsed> tables = new();

        public Run(string folder)
        {
            this.folder = folder;
        }

        public List<string> Problems { get; } = new();

        public void Dispose()
        {
            foreach (JsonDocument d in documents)
            {
                d.Dispose();
            }
        }

        /// <summary>
        /// A line of 0 or less means that no single line is to blame, as with a missing key, and
        /// the line number is left out of the message.
        /// </summary>
        private void Report(string file, int line, string text)
        {
            Problems.Add(line > 0 ? file + " line " + line + ": " + text : file + ": " + text);
        }

        /// <summary>
        /// The loop must finish before the checks below it: waves look up monster keys, and the
        /// string check walks the rows of all parsed tables.
        /// </summary>
        public void CheckAll()
        {
            foreach (TableSchema schema in TableSchema.All)
            {
                Parsed? p = ParseFile(schema);
                if (p != null)
                {
                    tables[schema.Table] = p;
                    CheckRows(p);
                }
            }
            CheckMonsters();
            CheckWaves();
            CheckStrings();
            CheckEnvironment();
            CheckLevels(nameof(DWeaponCriticalInfo));
            CheckLevels(nameof(DWeaponExplosionInfo));
            CheckLevels(nameof(DWeaponProjectileInfo));
            CheckWeaponLooks();
            // The range is inclusive, so skill part ids 1 to 6 must all exist; the costume check
            // asks for id 1 alone.
            CheckPresent(nameof(DSkillPartsInfo), 1, 6, "skill part");
            CheckPresent(nameof(DCostumeInfo), 1, 1, "costume (owned by every profile)");
        }

        /// <summary>
        /// Returns null after reporting a file that can't be read, isn't valid JSON or isn't an
        /// array. An empty array is accepted and gives a Parsed without rows, leaving it to the
        /// later checks to object.
        /// </summary>
        private Parsed? ParseFile(TableSchema schema)
        {
            string path = Path.Combine(folder, schema.FileName);
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // File.Exists just picks the wording after the read has failed: a file that is
                // there but locked or denied "cannot be read", anything else is "file missing".
                Report(schema.FileName, 0, File.Exists(path) ? "cannot be read (" + e.Message + ")" : "file missing");
                return null;
            }
            ReadOnlyMemory<byte> json = bytes;
            // These three bytes are the UTF-8 byte order mark. JsonDocument.Parse does not accept
            // it in a byte buffer, so it is sliced off; line numbers stay the same because it
            // holds no newline.
            if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
            {
                json = json[3..];
            }
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(json, TableJson.Options);
            }
            catch (JsonException e)
            {
                Problems.Add(schema.FileName + " line " + ((e.LineNumber ?? 0) + 1) + " column " + ((e.BytePositionInLine ?? 0) + 1)
                    + ": not valid JSON (" + ShortReason(e.Message) + ")");
                return null;
            }
            // Registered before the array test so that the early return below still leaves the
            // document to Dispose.
            documents.Add(doc);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                Report(schema.FileName, 1, "the whole file must be one JSON array, found " + KindName(doc.RootElement));
                return null;
            }
            // JsonElement does not expose its position in the file, so a second pass over the same
            // bytes finds the line of each element. The results pair with the rows by index.
            List<int> lines = ElementLines(json.Span);
            var parsed = new Parsed { Schema = schema };
            int i = 0;
            foreach (JsonElement e in doc.RootElement.EnumerateArray())
            {
                parsed.Rows.Add(new Row { Index = i, Line = i < lines.Count ? lines[i] : 0, Element = e });
                i++;
            }
            return parsed;
        }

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
                // JsonDocument keeps repeated property names and EnumerateObject yields each copy,
                // which is what lets this set notice the repeat.
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (JsonProperty prop in row.Element.EnumerateObject())
                {
                    if (!seen.Add(prop.Name))
                    {
                        Report(s.FileName, row.Line, "row " + row.Index + " gives field \"" + prop.Name + "\" twice");
                        continue;
                    }
                    if (!s.Fields.TryGetValue(prop.Name, out TableSchema.Kind kind))
                    {
                        Report(s.FileName, row.Line, "row " + row.Index + " has unknown field \"" + prop.Name + "\" (the game ignores it)");
                        continue;
                    }
                    string? wrong = WrongType(prop.Value, kind);
                    if (wrong != null)
                    {
                        Report(s.FileName, row.Line, "row " + row.Index + " field \"" + prop.Name + "\" " + wrong);
                    }
                }
                // A table without a key field is addressed by position, so it has no keys to
                // require or compare.
                if (s.KeyField == null)
                {
                    continue;
                }
                if (!row.Element.TryGetProperty(s.KeyField, out JsonElement key))
                {
                    Report(s.FileName, row.Line, "row " + row.Index + " has no key field \"" + s.KeyField + "\"");
                    continue;
                }
                // The field loop above has already reported this field, so the row is just kept
                // out of Keys.
                if (WrongType(key, s.Fields[s.KeyField]) != null)
                {
                    continue;
                }
                // Numbers become invariant digits, 7 turning into "7", which is the form the later
                // checks build when they look up an id.
                string keyText = key.ValueKind == JsonValueKind.String ? key.GetString()! : key.GetInt32().ToString(CultureInfo.InvariantCulture);
                if (p.Keys.TryGetValue(keyText, out Row? first))
                {
                    Report(s.FileName, row.Line, "row " + row.Index + " repeats key " + keyText + " of row " + first.Index
                        + (first.Line > 0 ? " (line " + first.Line + ")" : ""));
                }
                else
                {
                    // The first row with a key keeps it, so if rows 2, 5 and 9 share a key, both 5
                    // and 9 are reported as repeating row 2.
                    p.Keys.Add(keyText, row);
                }
            }
        }

        private void CheckMonsters()
        {
            if (!tables.TryGetValue(nameof(DMonsterInfo), out Parsed? monsters))
            {
                return;
            }
            foreach (Row row in monsters.Rows)
            {
                // An id of 0 passes as no polymorph target. IntOf also gives 0 for a row that is
                // not an object, so such rows drop out here without a second report.
                int poly = IntOf(row, "polymorphMonsterID");
                if (poly != 0 && !monsters.Keys.ContainsKey(poly.ToString(CultureInfo.InvariantCulture)))
                {
                    Report(monsters.Schema.FileName, row.Line, "row " + row.Index + " turns into monster id " + poly + " under polymorph, which the table lacks");
                }
            }
        }

        private void CheckWaves()
        {
            if (!tables.TryGetValue(nameof(DWaveInfo), out Parsed? waves))
            {
                return;
            }
            // May stay null when the monster file did not parse. Counts are still summed then, but
            // the id lookup below is skipped, so one broken file does not add a report for each
            // wave.
            tables.TryGetValue(nameof(DMonsterInfo), out Parsed? monsters);
            string file = waves.Schema.FileName;
            if (waves.Rows.Count == 0)
            {
                Report(file, 0, "has no rows (a battle needs at least one wave)");
            }
            // The lowest int lets the first row start at any level.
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
                int total = 0;
                if (row.Element.TryGetProperty("monsterCount", out JsonElement counts) && counts.ValueKind == JsonValueKind.Array)
                {
                    int k = 0;
                    foreach (JsonElement c in counts.EnumerateArray())
                    {
                        // An entry that is not a whole number counts as 0 here; CheckRows has
                        // already reported its type.
                        int n = c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out int v) ? v : 0;
                        if (n < 0)
                        {
                            Report(file, row.Line, "row " + row.Index + " gives a negative count " + n + " for monster id " + (k + 1));
                        }
                        else if (n > 0)
                        {
                            // Position k stands for monster id k + 1: [0, 3, 2] asks for 3 of id 2
                            // and 2 of id 3, a total of 5.
                            total += n;
                            if (monsters != null && !monsters.Keys.ContainsKey((k + 1).ToString(CultureInfo.InvariantCulture)))
                            {
                                Report(file, row.Line, "row " + row.Index + " spawns monster id " + (k + 1) + ", which DMonsterInfo.json lacks");
                            }
                        }
                        k++;
                    }
                }
                // Negative entries are reported but not added, so [-2, 1] still totals 1 and
                // passes this test.
                if (total <= 0)
                {
                    Report(file, row.Line, "row " + row.Index + " spawns no monster (the wave would never end)");
                }
                int level = IntOf(row, "level");
                if (level < previousLevel)
                {
                    Report(file, row.Line, "row " + row.Index + " has level " + level + " after level " + previousLevel + " (levels must not fall)");
                }
                // Keeps the highest level so far rather than the last one. For levels 1, 5, 3, 4
                // both 3 and 4 are reported against 5; equal neighbours pass.
                previousLevel = Math.Max(previousLevel, level);
            }
        }

        /// <summary>
        /// Works in three passes: the texts of each string row, then the keys that code names, then
        /// the keys that other tables name through their StringKeyFields. The last two look in
        /// strings.Keys, so CheckRows must have filled it.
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
                // An id that StringKeys does not list is expected to have no markers, so a text
                // that takes arguments has to be listed there even if just a table refers to it.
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
            // Fields are looked up per schema, so a table that declares no string key fields costs
            // nothing here.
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

        /// <summary>
        /// A missing or empty text is reported once and returns before the marker count, which
        /// would otherwise add a second complaint about the same gap. Too many markers and too few
        /// are both errors.
        /// </summary>
        private void CheckText(string file, Row row, string id, string field, string language, int expectedMarkers)
        {
            string? text = TextOf(row, field);
            if (string.IsNullOrEmpty(text))
            {
                Report(file, row.Line, "key " + id + " has no " + language + " text");
                return;
            }
            int markers = Util.MarkerCount(text);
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
            // Checks presence alone; the type of a value was tested in CheckRows, and constants in
            // the file beyond this list pass.
            foreach (string key in EnvironmentKeys)
            {
                if (!env.Keys.ContainsKey(key))
                {
                    Report(env.Schema.FileName, 0, "lacks constant \"" + key + "\" (it would read as -1)");
                }
            }
        }

        private void CheckLevels(string table)
        {
            if (!tables.TryGetValue(table, out Parsed? p))
            {
                return;
            }
            // Sorting as numbers makes file order irrelevant and puts 2 before 10, which text
            // order would reverse. Repeated levels were already left out of Keys.
            var levels = new SortedSet<int>();
            foreach (string k in p.Keys.Keys)
            {
                levels.Add(int.Parse(k, CultureInfo.InvariantCulture));
            }
            if (levels.Count == 0)
            {
                Report(p.Schema.FileName, 0, "has no levels (level 1 is every profile's start)");
                return;
            }
            int expected = 1;
            foreach (int level in levels)
            {
                // Levels 1, 2, 4, 5 give one report, 4 where 3 was expected. The method then
                // returns, since each level after a gap would be off as well.
                if (level != expected)
                {
                    Report(p.Schema.FileName, p.Keys[level.ToString(CultureInfo.InvariantCulture)].Line,
                        "level " + level + " found where level " + expected + " was expected (levels must run 1, 2, 3, ... without gaps)");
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
            // Each absent level gets its own report, unlike CheckLevels, which stops at the first
            // gap. Levels above MaxVisualLevel are not looked at.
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
        /// Both ends of the range count, and each missing id is reported separately without a line
        /// number, as there is no row to point to.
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
    /// The IsObject guard here and in TextOf lets callers pass any row; one that is not an object
    /// reads as 0 or null instead of throwing.
    /// </summary>
    private static int IntOf(Row row, string key) => row.IsObject ? TableJson.Int(row.Element, key) : 0;

    private static string? TextOf(Row row, string key) => row.IsObject ? TableJson.String(row.Element, key) : null;

    /// <summary>
    /// Returns null when the value fits the kind, otherwise the end of a sentence that the caller
    /// starts with the row and field name.
    /// </summary>
    private static string? WrongType(JsonElement v, TableSchema.Kind kind)
    {
        switch (kind)
        {
            case TableSchema.Kind.Int:
                if (v.ValueKind != JsonValueKind.Number)
                {
                    return "should be a whole number, found " + KindName(v);
                }
                // TryGetInt32 fails for fractions and for numbers outside the int range, such as
                // 2.5 or 3000000000, so the raw text is shown; "a number" would not explain the
                // problem.
                return v.TryGetInt32(out _) ? null : "should be a whole number, found " + v.GetRawText();
            case TableSchema.Kind.Float:
                return v.ValueKind == JsonValueKind.Number ? null : "should be a number, found " + KindName(v);
            case TableSchema.Kind.Bool:
                return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : "should be true or false, found " + KindName(v);
            case TableSchema.Kind.Text:
                // A JSON null is accepted as a text here; whether a text may be missing is decided
                // by the later checks, such as CheckText.
                return v.ValueKind is JsonValueKind.String or JsonValueKind.Null ? null : "should be a text, found " + KindName(v);
            case TableSchema.Kind.IntArray:
                if (v.ValueKind != JsonValueKind.Array)
                {
                    return "should be an array of whole numbers, found " + KindName(v);
                }
                int i = 0;
                foreach (JsonElement e in v.EnumerateArray())
                {
                    if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out _))
                    {
                        // Stops at the first bad entry, counted from 0: [4, "x", 2.5] reports
                        // entry 1 and does not mention entry 2.
                        return "entry " + i + " should be a whole number, found " + (e.ValueKind == JsonValueKind.Number ? e.GetRawText() : KindName(e));
                    }
                    i++;
                }
                return null;
            default:
                return null;
        }
    }

    private static string KindName(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    // The reader's messages end with a position suffix we already report in our own words.
    private static string ShortReason(string message)
    {
        // Path is tried first because it precedes LineNumber when a message has both, so one cut
        // removes the whole suffix. "Bad value. LineNumber: 3 | BytePositionInLine: 5." becomes
        // "Bad value".
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0)
        {
            cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        }
        return (cut >= 0 ? message[..cut] : message).Trim().TrimEnd('.');
    }

    /// <summary>1-based line of the first token of every top-level array element.</summary>
    private static List<int> ElementLines(ReadOnlySpan<byte> json)
    {
        var lines = new List<int>();
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        // The first Read must land on the opening bracket, so that the loop below starts at the
        // first element.
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
        {
            return lines;
        }
        int line = 1;
        // Bytes before this offset have been searched for newlines already, so each stretch is
        // scanned once and the pass stays linear in file size.
        long counted = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            long start = reader.TokenStartIndex;
            for (long i = counted; i < start; i++)
            {
                // Counting '\n' alone handles both \n and \r\n endings. JSON strings can't contain
                // a raw newline, so text values don't disturb the count.
                if (json[(int)i] == (byte)'\n')
                {
                    line++;
                }
            }
            counted = start;
            lines.Add(line);
            // Jumps to the end of an object or array and does nothing on a simple value. Without
            // it, nested tokens would be counted as rows and the end of an inner array such as
            // monsterCount would stop the loop.
            reader.Skip();
        }
        return lines;
    }
}

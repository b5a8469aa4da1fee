using System.Text;
using System.Text.Json;

namespace Vanebow.Tables;

/// <summary>
/// Reads one table file the way both the loader and the checker need it: at most
/// <see cref="TableSchema.MaxFileBytes"/>, plain UTF-8 (a byte-order mark or a bad byte sequence is a problem,
/// read past with a replacement character), and parsed with a depth limit. It never throws for bad content.
/// </summary>
internal sealed class TableFile : IDisposable
{
    /// <summary>The parsed file, or null when it cannot be used at all (see <see cref="Fatal"/>).</summary>
    public JsonDocument? Document { get; private set; }

    /// <summary>The bytes that were parsed (BOM removed, bad sequences replaced); used to find row lines.</summary>
    public ReadOnlyMemory<byte> Json { get; private set; }

    /// <summary>Problems that leave the file usable (a byte-order mark, bad UTF-8).</summary>
    public List<string> Warnings { get; } = new();

    /// <summary>Why the file cannot be used, or null.</summary>
    public string? Fatal { get; private set; }

    /// <summary>True when the file does not exist (so callers may word it as "missing").</summary>
    public bool Missing { get; private set; }

    public static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = TableSchema.MaxDepth,
    };

    public static TableFile Read(string path)
    {
        var f = new TableFile();
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                f.Missing = true;
                f.Fatal = "file missing";
                return f;
            }
            if (info.Length > TableSchema.MaxFileBytes)
            {
                f.Fatal = "is " + info.Length + " bytes, more than the " + (TableSchema.MaxFileBytes / (1024 * 1024)) + " MiB a table may have";
                return f;
            }
            bytes = ReadBounded(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            f.Fatal = "cannot be read (" + e.Message + ")";
            return f;
        }
        f.Parse(bytes);
        return f;
    }

    // The length was checked, but a file can grow between the check and the read.
    private static byte[] ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > TableSchema.MaxFileBytes)
            {
                throw new IOException("it grew past " + TableSchema.MaxFileBytes + " bytes while being read");
            }
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private void Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
        {
            Warnings.Add("starts with a byte-order mark (tables are plain UTF-8 without one)");
            json = json[3..];
        }
        int bad = FirstInvalidUtf8(json.Span);
        if (bad >= 0)
        {
            Warnings.Add("line " + LineAt(json.Span, bad) + ": invalid UTF-8 at byte " + bad + " (read as a replacement character)");
            json = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(json.Span));
        }
        if (IsBlank(json.Span))
        {
            Fatal = "is empty (a table is one JSON array)";
            return;
        }
        Json = json;
        try
        {
            Document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            Fatal = "line " + ((e.LineNumber ?? 0) + 1) + " column " + ((e.BytePositionInLine ?? 0) + 1) + ": not valid JSON (" + ShortReason(e.Message) + ")";
            return;
        }
        if (Document.RootElement.ValueKind != JsonValueKind.Array)
        {
            Fatal = "line 1: the whole file must be one JSON array, found " + TableSchema.KindName(Document.RootElement);
            Document.Dispose();
            Document = null;
        }
    }

    public void Dispose()
    {
        Document?.Dispose();
        Document = null;
    }

    private static bool IsBlank(ReadOnlySpan<byte> json)
    {
        foreach (byte b in json)
        {
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Byte offset of the first invalid UTF-8 sequence, or -1.</summary>
    private static int FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        int i = 0;
        while (i < bytes.Length)
        {
            if (bytes[i] < 0x80)
            {
                i++;
                continue;
            }
            if (System.Text.Rune.DecodeFromUtf8(bytes[i..], out _, out int used) != System.Buffers.OperationStatus.Done)
            {
                return i;
            }
            i += used;
        }
        return -1;
    }

    private static int LineAt(ReadOnlySpan<byte> bytes, int offset)
    {
        int line = 1;
        for (int i = 0; i < offset && i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                line++;
            }
        }
        return line;
    }

    // The reader's messages end with a position suffix we already report in our own words.
    private static string ShortReason(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0)
        {
            cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        }
        return (cut >= 0 ? message[..cut] : message).Trim().TrimEnd('.');
    }

    /// <summary>1-based line of the first token of every top-level array element.</summary>
    public List<int> ElementLines()
    {
        var lines = new List<int>();
        ReadOnlySpan<byte> json = Json.Span;
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, MaxDepth = TableSchema.MaxDepth });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
            {
                return lines;
            }
            int line = 1;
            long counted = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                long start = reader.TokenStartIndex;
                for (long i = counted; i < start; i++)
                {
                    if (json[(int)i] == (byte)'\n')
                    {
                        line++;
                    }
                }
                counted = start;
                lines.Add(line);
                reader.Skip();
            }
        }
        catch (JsonException)
        {
            // The document parsed, so this cannot happen; lines are only a help for the report.
        }
        return lines;
    }
}

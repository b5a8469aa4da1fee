/*
 * Answers the look-up, earning and daily login exchanges, each taking a JSON text and giving a
 * ServerAnswer. An account has to be linked and then looked up before it can earn: Lookup sends a
 * new earning key encrypted under AesKey, and Earn opens its request with that key and hands back
 * the next one. Both first take a pending fault, then check the request, and then consult the
 * forced code, the stop switch and the sanction before they issue a key. Public members that touch
 * the shared tables take the lock; the private helpers rely on their caller holding it.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Vanebow.RewardPointServer;

/// <summary>
/// The development reward-point service: accounts, the encrypted look-up with a fresh earning key,
/// earnings checked against the current key and the daily limits, the daily login, and switches
/// that make it answer a chosen code or a broken answer. All state is in memory under one lock;
/// the number of accounts and the length of their ids are capped so that no caller can grow it
/// without bound.
/// </summary>
public sealed class RewardService
{
    public const int Ok = 1;
    public const int BadParameter = 1001;
    public const int Sanctioned = 1003;
    public const int Busy = 1004;
    public const int ServerError = 10001;
    public const int NotLinked = 10200;
    public const int GameDailyCap = 10201;
    public const int UserDailyCap = 10202;
    public const int ServiceStopped = 10203;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Guards both tables, their accounts, the game's daily count and the pending code and fault.
    /// Earn has to check and add in one lock block, or two earnings could spend the same remaining
    /// points.
    /// </summary>
    private readonly object gate = new();
    private readonly Dictionary<string, ServerAccount> byId = new(StringComparer.Ordinal);
    /// <summary>
    /// Second index over the same account objects, by the number an earning request carries.
    /// TryGetOrCreate fills both tables together.
    /// </summary>
    private readonly Dictionary<long, ServerAccount> bySn = new();
    private long nextSn = 100001;
    private DateOnly gameDay;
    private int gameTodayCW;
    private int? forcedCode;
    private ServerFault fault;

    public RewardService(RewardPointServerOptions options, Func<DateTime>? clock = null)
    {
        Options = options;
        Now = clock ?? (static () => DateTime.Now);
    }

    public RewardPointServerOptions Options { get; }

    /// <summary>The service's clock; its local date is the day of the limits.</summary>
    public Func<DateTime> Now { get; set; }

    /// <summary>While set, every exchange answers 10203.</summary>
    public bool Stopped { get; set; }

    public int DailyLoginCount { get; private set; }

    /// <summary>The next look-up or earning answers this code instead of its own.</summary>
    public void ForceNextResult(int code)
    {
        // A second code replaces one not yet used. A request that fails its checks leaves the code
        // pending, because TakeForced runs after them.
        lock (gate) forcedCode = code;
    }

    /// <summary>The next look-up or earning answers with this fault.</summary>
    public void InjectFault(ServerFault next)
    {
        // Unlike a forced code, a fault is used up even by a malformed request, since TakeFault
        // runs first. ServerFault.None cancels a pending one.
        lock (gate) fault = next;
    }

    /// <summary>
    /// Links (creating when needed) the account of an account type id and gives its number; a new
    /// account is refused beyond the id length and account limits.
    /// </summary>
    public AccountRefusal TryLink(string accountTypeId, out long dAccountSN)
    {
        lock (gate)
        {
            dAccountSN = 0;
            AccountRefusal refusal = TryGetOrCreate(accountTypeId, out ServerAccount? a);
            if (a is null) return refusal;
            a.Linked = true;
            dAccountSN = a.DAccountSN;
            return AccountRefusal.None;
        }
    }

    /// <summary>Links the account of an account type id and answers its number; throws when refused.</summary>
    public long Link(string accountTypeId)
    {
        AccountRefusal refusal = TryLink(accountTypeId, out long sn);
        if (refusal != AccountRefusal.None) throw new ArgumentException(Describe(refusal), nameof(accountTypeId));
        return sn;
    }

    /// <summary>
    /// Sets or lifts a sanction, making the account when there is none. An account made here is not
    /// linked: with AutoLink off, its look-up answers 10200 until TryLink runs, and only then 1003.
    /// </summary>
    public AccountRefusal Sanction(string accountTypeId, bool on)
    {
        lock (gate)
        {
            AccountRefusal refusal = TryGetOrCreate(accountTypeId, out ServerAccount? a);
            if (a is not null) a.Sanctioned = on;
            return refusal;
        }
    }

    public ServerAccount? Find(string accountTypeId)
    {
        lock (gate) return byId.TryGetValue(accountTypeId, out ServerAccount? a) ? a : null;
    }

    public int AccountCount
    {
        get { lock (gate) return byId.Count; }
    }

    /// <summary>The refusal in words, with the limit it ran into.</summary>
    public string Describe(AccountRefusal refusal) => refusal switch
    {
        AccountRefusal.EmptyId => "no account id was given",
        AccountRefusal.IdTooLong => "the account id is longer than " + Options.MaxIdLength + " characters",
        AccountRefusal.TooManyAccounts => "the service keeps " + Options.MaxAccounts + " accounts already",
        _ => "",
    };

    /// <summary>
    /// Points granted to all players today. Rolling first makes this 0 on a new day even before
    /// anyone earns.
    /// </summary>
    public int GameTodayCW
    {
        get { lock (gate) { RollGameDay(); return gameTodayCW; } }
    }

    // ---- exchanges -------------------------------------------------------------------------

    public ServerAnswer Lookup(string body)
    {
        lock (gate)
        {
            ServerFault f = TakeFault();
            if (Early(f) is { } early) return early;
            // Here the envelope id has to be the game number GSN; in Earn the same field holds the
            // account number that a look-up gave out.
            if (!TryEnvelope(body, out long id, out string data) || id != Options.GSN) return Result(BadParameter);
            string? plain = ServerCipher.TryDecrypt(data, Options.AesKey);
            if (plain is null || !TryIdentity(plain, out string accountTypeId, out _, out _)) return Result(BadParameter);
            // Returns before a new key is issued, so the key the client already holds goes on
            // working after a forced code.
            if (TakeForced() is int code) return Result(code);
            if (Stopped) return Result(ServiceStopped);
            if (Options.AutoLink)
            {
                // Beyond the account limit a fresh id cannot be linked: a server-side failure.
                if (TryGetOrCreate(accountTypeId, out ServerAccount? made) != AccountRefusal.None) return Result(ServerError);
                made!.Linked = true;
            }
            if (!byId.TryGetValue(accountTypeId, out ServerAccount? a) || !a.Linked) return Result(NotLinked);
            if (a.Sanctioned) return Result(Sanctioned);

            // Each look-up that gets this far replaces the key: after two in a row only the second
            // key opens an earning. That holds even when a fault such as MissingKey keeps the new
            // key from the client.
            a.Auk = ServerCipher.NewKey();
            string inner = Write(w =>
            {
                w.WriteNumber("dAccountSN", a.DAccountSN);
                if (f != ServerFault.MissingKey) w.WriteString("auk", a.Auk);
                if (f == ServerFault.ExtraKey) WriteExtraKeys(w);
            });
            return Success(Seal(inner, Options.AesKey, f), f);
        }
    }

    public ServerAnswer Earn(string body)
    {
        lock (gate)
        {
            ServerFault f = TakeFault();
            if (Early(f) is { } early) return early;
            if (!TryEnvelope(body, out long id, out string data)) return Result(BadParameter);
            if (!bySn.TryGetValue(id, out ServerAccount? a) || !a.Linked) return Result(NotLinked);
            if (a.Auk.Length == 0) return Result(BadParameter);
            // Only the key of the last answer opens the request: an old or guessed key is refused.
            string? plain = ServerCipher.TryDecrypt(data, a.Auk);
            if (plain is null || !TryIdentity(plain, out string accountTypeId, out int cw, out long innerSn)) return Result(BadParameter);
            // The encrypted part has to name the account that the envelope number belongs to, with
            // its own dAccountSN absent or 0. Too large an amount is refused, not cut: with
            // MaxEarnPerRequest at 3, cw 4 answers 1001. A missing cw reads as 0 and is refused
            // too.
            if (accountTypeId != a.AccountTypeId || innerSn != 0 || cw < 1 || cw > Options.MaxEarnPerRequest) return Result(BadParameter);
            if (TakeForced() is int code) return Result(code);
            if (Stopped) return Result(ServiceStopped);
            if (a.Sanctioned) return Result(Sanctioned);

            RollGameDay();
            DateOnly today = DateOnly.FromDateTime(Now());
            // The player's count rolls over only when the player earns, so until then TodayCW can
            // still hold the total of an earlier day.
            if (a.Day != today)
            {
                a.Day = today;
                a.TodayCW = 0;
            }
            int userLeft = Options.UserDailyCap - a.TodayCW;
            // The player's cap is tested first, so 10202 wins when both caps are used up.
            if (userLeft <= 0) return Result(UserDailyCap);
            int gameLeft = Options.GameDailyCap - gameTodayCW;
            if (gameLeft <= 0) return Result(GameDailyCap);

            // Near a cap the request is granted in part. With UserDailyCap 100 and 99 points
            // collected, cw 3 meets userLeft 1 and grants 1; the next request that day answers
            // 10202. All three amounts are at least 1 here, so a grant is never 0.
            int granted = Math.Min(cw, Math.Min(userLeft, gameLeft));
            a.TodayCW += granted;
            a.TotalCW += granted;
            gameTodayCW += granted;
            // The client can open the answer only with the key it just used, so Seal gets that
            // one, while the account already holds the new key written inside the answer.
            string usedKey = a.Auk;
            a.Auk = ServerCipher.NewKey();
            // Points and new key are already stored, but the client never learns that key. Its old
            // key now gets 1001, so it has to look up again.
            if (f == ServerFault.LoseAnswer) return new ServerAnswer(502, "");

            string inner = Write(w =>
            {
                w.WriteNumber("cw", granted);
                w.WriteNumber("overUserCW", a.TodayCW);
                w.WriteNumber("overGameCW", gameTodayCW);
                if (f != ServerFault.MissingKey) w.WriteString("auk", a.Auk);
                if (f == ServerFault.ExtraKey) WriteExtraKeys(w);
            });
            return Success(Seal(inner, usedKey, f), f);
        }
    }

    /// <summary>
    /// Takes plain JSON, without envelope or encryption, and leaves pending faults and forced codes
    /// alone. Repeated logins on one day are each counted.
    /// </summary>
    public ServerAnswer DailyLogin(string body)
    {
        lock (gate)
        {
            using JsonDocument? doc = Parse(body);
            if (doc is null) return Result(BadParameter);
            JsonElement r = doc.RootElement;
            if (!r.TryGetProperty("cSN", out JsonElement c) || !c.TryGetInt64(out long csn) || csn != Options.CSN) return Result(BadParameter);
            if (!r.TryGetProperty("gSN", out JsonElement g) || !g.TryGetInt64(out long gsn) || gsn != Options.GSN) return Result(BadParameter);
            if (!r.TryGetProperty("gameAccountTypeID", out JsonElement i) || i.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(i.GetString())) return Result(BadParameter);
            if (i.GetString()!.Length > Options.MaxIdLength) return Result(BadParameter);
            if (Stopped) return Result(ServiceStopped);
            DailyLoginCount++;
            // An id without an account still gets result 1 and counts in DailyLoginCount; no
            // account is made for it.
            if (byId.TryGetValue(i.GetString()!, out ServerAccount? a)) a.DailyLogins++;
            return Result(Ok);
        }
    }

    // ---- helpers ---------------------------------------------------------------------------

    /// <summary>The account of an id, made when there is none and the limits allow; null with the refusal otherwise.</summary>
    private AccountRefusal TryGetOrCreate(string accountTypeId, out ServerAccount? account)
    {
        // A known id is found before the limits are looked at, so a full table turns away new ids
        // only.
        if (byId.TryGetValue(accountTypeId, out account)) return AccountRefusal.None;
        if (accountTypeId.Length == 0) return AccountRefusal.EmptyId;
        if (accountTypeId.Length > Options.MaxIdLength) return AccountRefusal.IdTooLong;
        if (byId.Count >= Options.MaxAccounts) return AccountRefusal.TooManyAccounts;
        account = new ServerAccount { AccountTypeId = accountTypeId, DAccountSN = nextSn++ };
        byId[accountTypeId] = account;
        bySn[account.DAccountSN] = account;
        return AccountRefusal.None;
    }

    /// <summary>
    /// Starts the game-wide count again whenever the date differs from the stored one, so setting
    /// the clock back a day resets it too.
    /// </summary>
    private void RollGameDay()
    {
        DateOnly today = DateOnly.FromDateTime(Now());
        if (gameDay == today) return;
        gameDay = today;
        gameTodayCW = 0;
    }

    private ServerFault TakeFault()
    {
        ServerFault f = fault;
        fault = ServerFault.None;
        return f;
    }

    private int? TakeForced()
    {
        int? c = forcedCode;
        forcedCode = null;
        return c;
    }

    /// <summary>
    /// Faults that replace the whole answer before the request is even parsed. Null lets the
    /// request go on: there is no fault, or it is one that is applied later, while the answer is
    /// built.
    /// </summary>
    private static ServerAnswer? Early(ServerFault f) => f switch
    {
        ServerFault.Http500 => new ServerAnswer(500, ""),
        ServerFault.NotJson => new ServerAnswer(200, "<html>not json</html>"),
        ServerFault.Empty => new ServerAnswer(200, ""),
        ServerFault.Hang => new ServerAnswer(200, "", Hang: true),
        _ => null,
    };

    /// <summary>
    /// "%" is outside the Base64 alphabet, so the first text cannot be decoded. WrongKey gives
    /// proper Base64 that the client's key does not fit.
    /// </summary>
    private static string Seal(string inner, string key, ServerFault f) => f switch
    {
        ServerFault.BadBase64 => "%%not-base64%%",
        ServerFault.WrongKey => ServerCipher.Encrypt(inner, ServerCipher.NewKey()),
        _ => ServerCipher.Encrypt(inner, key),
    };

    /// <summary>
    /// Checks decrypted text against the configured CSN and GSN and reads the account id. cw and
    /// dAccountSN may be absent and then stay 0, which Lookup ignores and Earn judges.
    /// </summary>
    private bool TryIdentity(string plain, out string accountTypeId, out int cw, out long dAccountSN)
    {
        accountTypeId = "";
        cw = 0;
        dAccountSN = 0;
        using JsonDocument? doc = Parse(plain);
        if (doc is null) return false;
        JsonElement r = doc.RootElement;
        if (!r.TryGetProperty("cSN", out JsonElement c) || !c.TryGetInt64(out long csn) || csn != Options.CSN) return false;
        if (!r.TryGetProperty("gSN", out JsonElement g) || !g.TryGetInt64(out long gsn) || gsn != Options.GSN) return false;
        if (!r.TryGetProperty("gameAccountTypeID", out JsonElement i) || i.ValueKind != JsonValueKind.String) return false;
        accountTypeId = i.GetString() ?? "";
        if (accountTypeId.Length == 0 || accountTypeId.Length > Options.MaxIdLength) return false;
        if (r.TryGetProperty("cw", out JsonElement w) && !w.TryGetInt32(out cw)) return false;
        if (r.TryGetProperty("dAccountSN", out JsonElement s) && !s.TryGetInt64(out dAccountSN)) return false;
        return true;
    }

    private static bool TryEnvelope(string body, out long id, out string data)
    {
        id = 0;
        data = "";
        using JsonDocument? doc = Parse(body);
        if (doc is null) return false;
        JsonElement r = doc.RootElement;
        if (!r.TryGetProperty("id", out JsonElement i) || i.ValueKind != JsonValueKind.Number || !i.TryGetInt64(out id)) return false;
        if (!r.TryGetProperty("data", out JsonElement d) || d.ValueKind != JsonValueKind.String) return false;
        data = d.GetString() ?? "";
        return data.Length > 0;
    }

    /// <summary>
    /// Gives a document only for a JSON object, because callers go straight to TryGetProperty,
    /// which throws on other kinds. Text such as [1] gives null. The caller has to dispose what it
    /// gets.
    /// </summary>
    private static JsonDocument? Parse(string text)
    {
        try
        {
            JsonDocument doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
            doc.Dispose();
        }
        catch (JsonException)
        {
        }
        return null;
    }

    private static string Write(Action<Utf8JsonWriter> fields)
    {
        var buffer = new MemoryStream();
        // Disposing the writer flushes it into the buffer, so the text has to be read after this
        // block.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            fields(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static ServerAnswer Result(int code) => ServerAnswer.Json(Write(w => w.WriteNumber("result", code)));

    private static ServerAnswer Success(string data, ServerFault f) => ServerAnswer.Json(Write(w =>
    {
        if (f == ServerFault.ExtraKey) w.WriteString("server", "dev");
        w.WriteNumber("result", Ok);
        if (f == ServerFault.ExtraKey) WriteExtraKeys(w);
        w.WriteString("data", data);
    }));

    /// <summary>Keys of every kind of value that no answer has.</summary>
    private static void WriteExtraKeys(Utf8JsonWriter w)
    {
        w.WriteString("extra", "x");
        w.WriteNumber("extraNumber", 12.5);
        w.WriteNull("extraNull");
        w.WriteStartObject("extraObject");
        // Repeats a real key name one level down with an error code: a client that searches the
        // text instead of reading the top level can mistake it for the result.
        w.WriteNumber("result", 10001);
        w.WriteEndObject();
        w.WriteStartArray("extraList");
        w.WriteBooleanValue(true);
        w.WriteEndArray();
    }
}

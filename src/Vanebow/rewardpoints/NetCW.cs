using System.Net.Http.Headers;
using System.Text;
using Vanebow.Platform;

namespace Vanebow.Rewardpoints;

/// <summary>
/// Client of the Coinwell reward-point service: account look-up and point earning (AES payloads in a
/// JSON envelope), the plain daily login, and the sign-up, guide and FAQ pages. The exchanges block
/// (or await) on a worker; nothing here touches game state other than the account number and the
/// rolling earning key, and those change only after an answer has been decrypted and parsed. An
/// earning whose answer was lost is followed by a look-up before the next one, which would
/// otherwise carry a key the service has already replaced.
/// </summary>
public sealed class NetCW
{
    private static NetCW? instance;

    /// <summary>One connection pool for every exchange; each exchange carries its own time-out.</summary>
    private static readonly HttpClient SharedHttp = CreateHttpClient();

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly MediaTypeHeaderValue JsonContentType = new("application/json");

    /// <summary>
    /// Where the development switch comes from when the client is created. The reward-point panel
    /// installs its own switch; until then the deployment setting decides.
    /// </summary>
    public static Func<bool> DebugModeSource { get; set; } = static () => Settings.GetBool(NetCWConfig.Section + ":DebugMode");

    /// <summary>Opens an address in the browser; replaced in tests.</summary>
    internal static Action<string> OpenUrl { get; set; } = BrowserLauncher.Open;

    public readonly string devDomain;
    public readonly string guide_url;
    public readonly string FAQ_url;
    public readonly string gameGetDAccountQxcryUrl = ":21050/GameGetDAccountQxcry";
    public readonly string gameCWUPDcryUrl = ":21050/GameCWUPDQxcry";
    public readonly string gameDailycryUrl = ":41050/DailyLogin";
    public readonly string gameConnectcryUrl = ":21040/QXLGame";
    public readonly long cSN;
    public readonly long gSN;
    public readonly byte gameMarketType = 1;
    public readonly byte gameAccountType;
    private readonly string aesKey;
    private string authKey = "";
    private long dAccount;

    public readonly bool debugMode;

    private readonly NetCWConfig config;
    private readonly HttpClient http;
    private readonly Func<string> accountTypeId;
    private readonly object keyGate = new();

    /// <summary>
    /// Look-ups and earnings go one at a time: each answer replaces the earning key, so a second
    /// earning sent before the first one's answer would carry a key the service has already retired.
    /// </summary>
    private readonly SemaphoreSlim keyedExchange = new(1, 1);

    /// <summary>
    /// An earning went out and no readable answer came back. The service may have granted it and
    /// rolled the key, so the next earning looks the account up first. Touched inside
    /// <see cref="keyedExchange"/> only.
    /// </summary>
    private bool keyInDoubt;

    /// <summary>The single client, created on first use (possibly on a worker thread).</summary>
    public static NetCW Instance => instance ??= new NetCW(NetCWConfig.FromSettings(), DebugModeSource());

    internal NetCW(NetCWConfig config, bool debugMode, HttpClient? http = null, Func<string>? accountTypeId = null)
    {
        this.config = config;
        this.debugMode = debugMode;
        this.http = http ?? SharedHttp;
        this.accountTypeId = accountTypeId ?? (static () => DataCW.Instance.gameAccountTypeID);
        devDomain = config.devDomain.TrimEnd('/');
        guide_url = config.guideUrl;
        FAQ_url = config.faqUrl;
        cSN = debugMode ? config.devCSN : config.prodCSN;
        gSN = debugMode ? config.devGSN : config.prodGSN;
        aesKey = debugMode ? config.devAesKey : config.prodAesKey;
    }

    /// <summary>The player's account number at the service; 0 until a look-up succeeds.</summary>
    public long DAccount
    {
        get { lock (keyGate) return dAccount; }
    }

    /// <summary>The current earning key (tests only: it is a secret).</summary>
    internal string AuthKey
    {
        get { lock (keyGate) return authKey; }
    }

    internal int TimeoutMs => config.timeoutMs;

    /// <summary>Replaces the single client (tests, tools); null makes the next use build one from the settings.</summary>
    internal static void Install(NetCW? client) => instance = client;

    // ---- exchanges -------------------------------------------------------------------------

    /// <summary>Account look-up, blocking the calling worker. None when the exchange failed.</summary>
    public UserInfo? GameGetDAccountQxcryExec() => GameGetDAccountQxcryExecAsync(CancellationToken.None).GetAwaiter().GetResult();

    /// <summary>Point earning, blocking the calling worker. None when the exchange failed.</summary>
    public ResultCW? GameCWUPDReqExec(int cw) => GameCWUPDReqExecAsync(cw, CancellationToken.None).GetAwaiter().GetResult();

    /// <summary>Daily login, blocking the calling worker.</summary>
    public void DailyLogin() => DailyLoginAsync(CancellationToken.None).GetAwaiter().GetResult();

    public async Task<UserInfo?> GameGetDAccountQxcryExecAsync(CancellationToken cancel)
    {
        if (!await EnterKeyed(LookupName, cancel).ConfigureAwait(false)) return null;
        try
        {
            return await LookupAsync(cancel).ConfigureAwait(false);
        }
        finally
        {
            keyedExchange.Release();
        }
    }

    private const string LookupName = "GameGetDAccountQxcryExec";

    /// <summary>The look-up itself; the caller holds <see cref="keyedExchange"/>.</summary>
    private async Task<UserInfo?> LookupAsync(CancellationToken cancel)
    {
        const string name = LookupName;
        try
        {
            var req = new GameGetDAccountReq
            {
                cSN = cSN,
                gSN = gSN,
                gameAccountType = gameAccountType,
                gameAccountTypeID = accountTypeId(),
            };
            string data;
            try
            {
                data = AES.AESEncrypt256(req.ToJson(), aesKey);
            }
            catch (Exception e)
            {
                Fail(name, "cannot encrypt (" + e.GetType().Name + ")");
                return null;
            }
            var envelope = new PacketReq { id = gSN, data = data };
            Debug.Log("---GameGetDAccountQxcryExec--- : " + Masked);

            string? text = await PostAsync(name, ExchangeBase(), gameGetDAccountQxcryUrl, envelope.ToJson(), cancel).ConfigureAwait(false);
            if (text is null) return null;
            PacketRes? res = PacketRes.FromJson(text);
            if (res is null)
            {
                Fail(name, "answer is not an envelope");
                return null;
            }
            if (res.result != 1)
            {
                Debug.Log("---Error--- : " + res.result);
                return new UserInfo(res.result, DAccount);
            }
            GameGetDAccountRes? body = DecryptAs(name, res.data, aesKey, GameGetDAccountRes.FromJson);
            if (body is null) return null;
            lock (keyGate)
            {
                dAccount = body.dAccountSN;
                authKey = body.auk;
            }
            keyInDoubt = false;
            Debug.Log("---Ok--- : " + body.dAccountSN);
            return new UserInfo(1, body.dAccountSN);
        }
        catch (Exception e)
        {
            Fail(name, e.GetType().Name);
            return null;
        }
    }

    public async Task<ResultCW?> GameCWUPDReqExecAsync(int cw, CancellationToken cancel)
    {
        const string name = "GameCWUPDReqExec";
        if (!await EnterKeyed(name, cancel).ConfigureAwait(false)) return null;
        try
        {
            if (keyInDoubt)
            {
                Debug.Log("---GameCWUPDReqExec--- : last answer lost, looking the account up first");
                UserInfo? info = await LookupAsync(cancel).ConfigureAwait(false);
                if (info is null) return null;
                if (info.result != 1) return new ResultCW(info.result, 0, 0, 0);
            }
            long account;
            string key;
            lock (keyGate)
            {
                account = dAccount;
                key = authKey;
            }
            var req = new GameCWUPDReq
            {
                cSN = cSN,
                gSN = gSN,
                gameAccountType = gameAccountType,
                gameAccountTypeID = accountTypeId(),
                cw = cw,
            };
            string data;
            try
            {
                data = AES.AESEncrypt256(req.ToJson(), key);
            }
            catch (Exception e)
            {
                // Before the first look-up the key is empty, so earning cannot be sent.
                Fail(name, "cannot encrypt (" + e.GetType().Name + ")");
                return null;
            }
            var envelope = new PacketReq { id = account, data = data };
            Debug.Log("---GameCWUPDReqExec--- : " + account + " - cw :" + cw);

            // From here until an answer is read, the service may have rolled the key without us.
            keyInDoubt = true;
            string? text = await PostAsync(name, ExchangeBase(), gameCWUPDcryUrl, envelope.ToJson(), cancel).ConfigureAwait(false);
            if (text is null) return null;
            PacketRes? res = PacketRes.FromJson(text);
            if (res is null)
            {
                Fail(name, "answer is not an envelope");
                return null;
            }
            if (res.result != 1)
            {
                // A refusal leaves the key where it was.
                keyInDoubt = false;
                Debug.Log("---Error--- : " + res.result);
                return new ResultCW(res.result, 0, 0, 0);
            }
            GameCWUPDRes? body = DecryptAs(name, res.data, key, GameCWUPDRes.FromJson);
            if (body is null) return null;
            lock (keyGate) authKey = body.auk;
            keyInDoubt = false;
            Debug.Log("---Ok--- : " + body.cw + " : " + body.overUserCW + " : " + body.overGameCW);
            return new ResultCW(1, body.cw, body.overUserCW, body.overGameCW);
        }
        catch (Exception e)
        {
            Fail(name, e.GetType().Name);
            return null;
        }
        finally
        {
            keyedExchange.Release();
        }
    }

    public async Task DailyLoginAsync(CancellationToken cancel)
    {
        const string name = "DailyLogin";
        try
        {
            var req = new DailyLoginReq
            {
                cSN = cSN,
                gSN = gSN,
                gameAccountType = gameAccountType,
                gameAccountTypeID = accountTypeId(),
            };
            Debug.Log("---DailyLogin--- : " + req.ToLogJson());
            string? text = await PostAsync(name, DailyBase(), gameDailycryUrl, req.ToJson(), cancel).ConfigureAwait(false);
            if (text is not null) Debug.Log("---result--- : " + text);
        }
        catch (Exception e)
        {
            Fail(name, e.GetType().Name);
        }
    }

    private async Task<bool> EnterKeyed(string name, CancellationToken cancel)
    {
        try
        {
            await keyedExchange.WaitAsync(cancel).ConfigureAwait(false);
            return true;
        }
        catch (OperationCanceledException)
        {
            Fail(name, "cancelled");
            return false;
        }
    }

    // ---- pages -----------------------------------------------------------------------------

    /// <summary>Opens the sign-up page for this device's account id.</summary>
    public void ConnectUser()
    {
        string? address = SignUpAddress();
        if (address is null) return;
        Open(address);
    }

    public void ConnectGuide() => Open(guide_url);

    public void ConnectFAQ() => Open(FAQ_url);

    /// <summary>The sign-up page address, or null (logged) when the configured base is unusable.</summary>
    internal string? SignUpAddress()
    {
        string? baseUrl;
        if (debugMode)
        {
            string? authority = Authority(devDomain);
            baseUrl = authority is null ? null : "http://" + authority;
        }
        else
        {
            baseUrl = RequireBase(config.prodSignUpBase, production: true);
        }
        if (baseUrl is null)
        {
            Fail("ConnectUser", "no usable sign-up address configured");
            return null;
        }
        return JoinPath(baseUrl, gameConnectcryUrl)
            + "?CSN=" + cSN
            + "&GSN=" + gSN
            + "&GameAccountType=" + gameAccountType
            + "&GameAccountTypeID=" + QueryValue(accountTypeId())
            + "&GameMarketType=" + gameMarketType;
    }

    /// <summary>Opens another page of the service (the app's store page) the same way.</summary>
    internal static void OpenPage(string address) => Open(address);

    private static void Open(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Fail("Open", "no usable page address configured");
            return;
        }
        try
        {
            OpenUrl(uri.AbsoluteUri);
        }
        catch (Exception e)
        {
            Fail("Open", "browser did not start (" + e.GetType().Name + ")");
        }
    }

    // ---- transport -------------------------------------------------------------------------

    private string? ExchangeBase() => debugMode ? RequireBase(devDomain, production: false) : RequireBase(config.prodAccountBase, production: true);

    private string? DailyBase() => debugMode ? RequireBase(devDomain, production: false) : RequireBase(config.prodDailyBase, production: true);

    /// <summary>
    /// The base when it is fit to carry the exchanges: HTTPS, or plain HTTP to this machine in
    /// development. A production base that is not HTTPS is refused outright.
    /// </summary>
    internal static string? RequireBase(string baseUrl, bool production)
    {
        if (string.IsNullOrWhiteSpace(baseUrl)) return null;
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out Uri? uri)) return null;
        if (uri.UserInfo.Length != 0 || uri.Query.Length != 0 || uri.Fragment.Length != 0 || uri.AbsolutePath != "/") return null;
        bool https = uri.Scheme == Uri.UriSchemeHttps;
        bool localHttp = !production && uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
        if (!https && !localHttp) return null;
        return baseUrl.TrimEnd('/');
    }

    /// <summary>
    /// base + path, where the path starts with the service's port (":21050/..."). A base that names
    /// its own port (a local development service answering every exchange on one port) keeps it and
    /// takes only the path's route.
    /// </summary>
    internal static string JoinPath(string baseUrl, string path)
    {
        string? authority = Authority(baseUrl);
        bool hasPort = authority is not null && authority.LastIndexOf(':') > authority.LastIndexOf(']');
        if (!hasPort) return baseUrl + path;
        int slash = path.IndexOf('/');
        return baseUrl + (slash >= 0 ? path.Substring(slash) : path);
    }

    private static string? Authority(string baseUrl)
    {
        int start = baseUrl.IndexOf("://", StringComparison.Ordinal);
        if (start < 0) return null;
        start += 3;
        int end = baseUrl.IndexOf('/', start);
        string authority = end < 0 ? baseUrl.Substring(start) : baseUrl.Substring(start, end - start);
        return authority.Length == 0 ? null : authority;
    }

    /// <summary>The account id goes into the query as it is; anything that would break the query is escaped.</summary>
    private static string QueryValue(string value)
    {
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            bool plain = c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '.' or '_' or '~';
            if (!plain) return Uri.EscapeDataString(value);
        }
        return value;
    }

    private async Task<string?> PostAsync(string name, string? baseUrl, string path, string body, CancellationToken cancel)
    {
        if (baseUrl is null)
        {
            Fail(name, "no usable server address configured");
            return null;
        }
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(config.timeoutMs);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, JoinPath(baseUrl, path));
            var content = new ByteArrayContent(StrictUtf8.GetBytes(body));
            content.Headers.ContentType = JsonContentType;
            request.Content = content;
            using HttpResponseMessage response = await http.SendAsync(request, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                Fail(name, "HTTP " + (int)response.StatusCode);
                return null;
            }
            byte[] bytes = await response.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false);
            // An answer that raced a cancellation is dropped: the caller has stopped waiting for it.
            timeout.Token.ThrowIfCancellationRequested();
            if (bytes.Length > MaxAnswerBytes)
            {
                Fail(name, "answer too large");
                return null;
            }
            try
            {
                return StrictUtf8.GetString(bytes);
            }
            catch (DecoderFallbackException)
            {
                Fail(name, "answer is not UTF-8");
                return null;
            }
        }
        catch (OperationCanceledException)
        {
            Fail(name, cancel.IsCancellationRequested ? "cancelled" : "time-out");
            return null;
        }
        catch (HttpRequestException e)
        {
            // The message names the host and port: only the kind of failure is logged.
            Fail(name, "connection failed (" + e.HttpRequestError + ")");
            return null;
        }
    }

    private const int MaxAnswerBytes = 64 * 1024;

    private static T? DecryptAs<T>(string name, string data, string key, Func<string, T?> parse) where T : class
    {
        string plain;
        try
        {
            plain = AES.AESDecrypt256(data, key);
        }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            Fail(name, "payload does not decrypt (" + e.GetType().Name + ")");
            return null;
        }
        T? body = parse(plain);
        if (body is null) Fail(name, "payload is not the expected answer");
        return body;
    }

    private const string Masked = "***";

    private static void Fail(string name, string reason) => Debug.LogWarning("---Fail--- : " + name + " " + reason);

    private static HttpClient CreateHttpClient()
    {
        // Default certificate validation stays on; a redirect is not followed, so an answer can only
        // come from the configured server.
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(NetCWConfig.DefaultTimeoutMs / 1000),
        };
        return new HttpClient(handler, disposeHandler: true)
        {
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
    }
}

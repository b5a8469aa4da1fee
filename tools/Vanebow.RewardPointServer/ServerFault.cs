namespace Vanebow.RewardPointServer;

/// <summary>A broken answer the service gives once, on request, so clients can be tried against it.</summary>
public enum ServerFault
{
    None,
    /// <summary>HTTP 500 with no body.</summary>
    Http500,
    /// <summary>A 200 answer whose body is not JSON.</summary>
    NotJson,
    /// <summary>A 200 answer with an empty body.</summary>
    Empty,
    /// <summary>Result 1 with a data text that is not Base64.</summary>
    BadBase64,
    /// <summary>Result 1 with data encrypted under another key.</summary>
    WrongKey,
    /// <summary>Result 1, the decrypted body lacks its key "auk".</summary>
    MissingKey,
    /// <summary>
    /// Result 1 with keys the answer does not have, in the envelope and in the decrypted body; a
    /// client reads past them.
    /// </summary>
    ExtraKey,
    /// <summary>Accepts the request and never answers (until the client gives up).</summary>
    Hang,
    /// <summary>Processes an earning (points granted, key rolled) and then loses the answer (HTTP 502).</summary>
    LoseAnswer,
}

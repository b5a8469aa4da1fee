/*
 * Relays named progress events to the SDK through one component that is found or created on first
 * use of Instance. TrackNewUserFunnelEvent sends at once when the SDK is connected; otherwise a
 * coroutine polls IsConnected and then calls the same method again. A stored preference per event
 * name decides whether anything is sent. The connect handlers only log, so delivery does not
 * depend on them.
 */
using System.Collections;
using Vanebow.Engine.Prefs;
using Vanebow.Platform;

namespace Vanebow.Ads;

/// <summary>
/// Sends a new player's one-time progress events to the offerwall SDK's event tracking. Each
/// event name is sent once per installation; the mark lives in the plain preference store.
/// </summary>
public sealed class VireoIns : Behaviour
{
    public const string Category = "Tutorial Funnel";

    private static VireoIns? _instance;

    /// <summary>
    /// Set in Awake before the object is destroyed, so OnEnable and the Instance lookup pass over
    /// this copy.
    /// </summary>
    private bool duplicate;
    /// <summary>
    /// The SDK object that was hooked, kept so OnDisable unhooks that same one; null means nothing
    /// is hooked.
    /// </summary>
    private IVireoSdk? subscribed;

    public static VireoIns Instance
    {
        get
        {
            if (_instance != null && _instance.IsAlive && !_instance.duplicate)
            {
                return _instance;
            }
            _instance = null;
            foreach (VireoIns v in FindObjectsOfType<VireoIns>(true))
            {
                if (v.IsAlive && !v.duplicate)
                {
                    _instance = v;
                    return v;
                }
            }
            var go = new GameObject("VireoIns");
            _instance = go.AddComponent<VireoIns>();
            return _instance;
        }
    }

    /// <summary>Drops the cached instance (tests reset the engine's world between cases).</summary>
    internal static void ForgetInstance() => _instance = null;

    protected override void Awake()
    {
        // The search counts this component too, so only a count above 1 means another exists.
        if (FindObjectsOfType<VireoIns>(true).Count > 1)
        {
            duplicate = true;
            DestroyImmediate(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnEnable()
    {
        if (duplicate)
        {
            return;
        }
        subscribed = PlatformServices.Vireo;
        subscribed.ConnectSuccess += HandleConnectSuccess;
        subscribed.ConnectFailure += HandleConnectFailure;
    }

    protected override void OnDisable()
    {
        if (subscribed is null)
        {
            return;
        }
        subscribed.ConnectSuccess -= HandleConnectSuccess;
        subscribed.ConnectFailure -= HandleConnectFailure;
        subscribed = null;
    }

    protected override void OnDestroy()
    {
        // A destroyed duplicate must not clear the reference to the surviving instance.
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    public void Init()
    {
    }

    /// <summary>Sends <paramref name="type"/> once per installation, waiting for the SDK's connection if needed.</summary>
    public void TrackNewUserFunnelEvent(string type)
    {
        IVireoSdk sdk = PlatformServices.Vireo;
        if (!sdk.IsConnected)
        {
            StartCoroutine(WaitForConnection(sdk, type));
            return;
        }
        // Joined without a separator: "Step1" gives "Tutorial FunnelStep1". Changing Category or
        // this format orphans the stored marks, and events would be sent again.
        string key = Category + type;
        if (PlayerPrefs.GetInt(key, 0) != 0)
        {
            return;
        }
        Debug.LogFileOnly(Category + type);
        sdk.TrackEvent(Category, type, 0);
        // Marked only after TrackEvent returns, so an exception there leaves the event unsent and
        // open to another try.
        PlayerPrefs.SetInt(key, 1);
        PlayerPrefs.Save();
        Debug.LogFileOnly(Category + " End" + type);
    }

    private IEnumerator WaitForConnection(IVireoSdk sdk, string type)
    {
        while (!sdk.IsConnected)
        {
            yield return null;
        }
        // Re-entering checks the mark again, so two waits for one name still send it once.
        TrackNewUserFunnelEvent(type);
    }

    private void HandleConnectSuccess()
    {
        Debug.Log("Vireo connect success");
    }

    private void HandleConnectFailure()
    {
        Debug.Log("Vireo connect failure");
    }
}

using System.Collections;
using Vanebow.Engine.Rendering;
using Vanebow.Platform;
using Vanebow.Profile;
using Vanebow.Screens;

namespace Vanebow.Share;

/// <summary>
/// Shares a screenshot of the result window: makes sure the storage permission is granted, captures the
/// finished frame, writes it as "/ShareImage.png" in the data folder, checks that a target app is there and
/// hands the file to the share plugin through the Java bridge. A share asked for while one is under way
/// is ignored.
/// </summary>
public sealed class ShareMain : Behaviour
{
    public const string Permission = "android.permission.READ_EXTERNAL_STORAGE";
    public const string FileName = "/ShareImage.png";
    public const string PluginClass = "com.tesvar.plugins.myplugins.Main";
    public const string Twitter = "com.twitter.android";
    public const string Facebook = "com.facebook.katana";
    public const string MimeType = "image/*";

    private static ShareMain? _instance;

    public bool b_CheckPermission;
    public string titleTemp = "";
    public string textTemp = "";

    /// <summary>A second press within this many real seconds of a share is the same press (a double click).</summary>
    public const float RepeatSeconds = 1f;

    private bool sharing;
    private float lastStart = float.NegativeInfinity;

    /// <summary>Drops the cached instance (tests reset the engine's world between cases).</summary>
    internal static void ForgetInstance() => _instance = null;

    public static ShareMain I()
    {
        if (_instance != null && _instance.IsAlive)
        {
            return _instance;
        }
        _instance = FindObjectOfType<ShareMain>();
        if (_instance == null)
        {
            _instance = new GameObject("ShareMain").AddComponent<ShareMain>();
        }
        return _instance;
    }

    /// <summary>Where the screenshot goes: inside the data folder, whatever that folder's path holds.</summary>
    public static string ImagePath => Path.Combine(Path.GetFullPath(Application.persistentDataPath), FileName.TrimStart('/'));

    /// <summary>True from the start of a capture until the file was handed over (or the share gave up).</summary>
    public bool IsSharing => sharing;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    public void shareImageWithText(string title, string text)
    {
        if (b_CheckPermission)
        {
            if (sharing || Time.unscaledTime - lastStart < RepeatSeconds)
            {
                return;
            }
            sharing = true;
            lastStart = Time.unscaledTime;
            StartCoroutine(Capture(title, text));
            return;
        }
        titleTemp = title;
        textTemp = text;
        permission();
    }

    /// <summary>Repeats the share kept while the permission was asked for.</summary>
    public void shareImageWithText() => shareImageWithText(titleTemp, textTemp);

    public void permission()
    {
        IPermissions permissions = PlatformServices.Permissions;
        if (permissions.IsGranted(Permission))
        {
            b_CheckPermission = true;
            shareImageWithText(titleTemp, textTemp);
            return;
        }
        permissions.Request([Permission],
            _ =>
            {
                Debug.Log("grantedPermission");
                b_CheckPermission = true;
                if (IsAlive) Invoke(shareImageWithText, 0.01f);
            },
            _ =>
            {
                Debug.Log("deniedPermission");
                Message("STR_UI_NotPermission");
            },
            _ =>
            {
                Debug.Log("deniedPermissionAndDontAskAgain");
                Message("STR_UI_NotPermission");
            });
    }

    public bool TargetExists(string androidPackageName, string? androidClassName = null)
    {
        JavaObject activity = JavaPlayer.CurrentActivity();
        var plugin = new JavaClass(PluginClass);
        plugin.CallStatic<JavaObject>("instance").Call("setContext", activity);
        activity = JavaPlayer.CurrentActivity();
        if (string.IsNullOrEmpty(androidPackageName))
        {
            return false;
        }
        return plugin.CallStatic<bool>("TargetExists", activity, androidPackageName, androidClassName ?? "");
    }

    public void ViewNotFaceBook() => Message("STR_UI_NotFacaeBook");

    private IEnumerator Capture(string title, string text)
    {
        ScreenCapture.RequestFrame();
        yield return Wait.EndOfFrame;
        try
        {
            int width = Screen.width, height = Screen.height;
            var tex = new Texture2D(width, height) { name = "ShareImage" };
            ScreenCapture.ReadPixels(tex, 0, 0, width, height, 0, 0);
            tex.Apply();
            byte[] png = tex.EncodeToPNG();
            if (!Write(png))
            {
                yield break;
            }
            if (TargetExists(Twitter) || TargetExists(Facebook))
            {
                JavaObject activity = JavaPlayer.CurrentActivity();
                var plugin = new JavaClass(PluginClass);
                plugin.CallStatic<JavaObject>("instance").Call("setContext", activity);
                plugin.CallStatic("Share", new[] { Facebook, Twitter }, new[] { ImagePath }, new[] { MimeType }, "SetSubject", text, title);
            }
            else
            {
                Debug.Log("facebook have not");
                Invoke(ViewNotFaceBook, 0.2f);
            }
        }
        finally
        {
            sharing = false;
        }
    }

    private static bool Write(byte[] png)
    {
        string path = ImagePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Written beside, then moved over the old picture, so a half-written file is never handed out.
            string temp = path + ".tmp";
            File.WriteAllBytes(temp, png);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("---Share--- : cannot write the screenshot (" + e.GetType().Name + ")");
            return false;
        }
    }

    private static void Message(string key)
    {
        // The battle scene's message window; the HUD's field, or the battle windows' own when the HUD has none.
        OKWin? ok = UIPlayUI.I()?.mOKWin;
        if (ok == null) ok = BattleScreens.I()?.mOKWin;
        if (ok == null)
        {
            Debug.LogWarning("---Share--- : no message window for " + key);
            return;
        }
        ok.Birth(Util.StringTable(key), null);
    }
}

using Vanebow.Engine.Prefs;

namespace Vanebow.Engine;

/// <summary>The keyboard actions a player may move to another key.</summary>
public enum BoundAction
{
    AimLeft,
    AimRight,
    Draw,
    Skill,
    Pause,
    Confirm,
}

/// <summary>
/// The player's key for each <see cref="BoundAction"/>, kept in the plain preference store as the key's name under
/// "Key_" plus the action. The arrows, Escape, Tab and the shifts stay fixed (they move the focus and go back),
/// so no binding can lock the player out of the menus.
/// </summary>
public static class KeyBindings
{
    public const string KeyPrefix = "Key_";

    private static readonly int s_count = Enum.GetValues<BoundAction>().Length;
    private static readonly KeyCode[] s_defaults = { KeyCode.A, KeyCode.D, KeyCode.Space, KeyCode.E, KeyCode.P, KeyCode.Return };
    private static readonly KeyCode[] s_keys = (KeyCode[])s_defaults.Clone();

    /// <summary>Every action, in list order.</summary>
    public static IReadOnlyList<BoundAction> Actions { get; } = Enum.GetValues<BoundAction>();

    /// <summary>Keys a binding may take: letters, digits, Space and Enter.</summary>
    public static IReadOnlyList<KeyCode> BindableKeys { get; } = Enum.GetValues<KeyCode>().Where(IsBindable).ToArray();

    public static KeyCode Default(BoundAction action) => s_defaults[(int)action];

    public static KeyCode Get(BoundAction action) => s_keys[(int)action];

    public static bool IsBindable(KeyCode key) => key switch
    {
        KeyCode.None or KeyCode.Escape or KeyCode.Tab or KeyCode.LeftShift or KeyCode.RightShift
            or KeyCode.LeftArrow or KeyCode.RightArrow or KeyCode.UpArrow or KeyCode.DownArrow
            or KeyCode.F1 or KeyCode.F2 or KeyCode.F11 or KeyCode.F12 => false,
        _ => Enum.IsDefined(key),
    };

    /// <summary>The other action that holds <paramref name="key"/>, if any.</summary>
    public static BoundAction? HolderOf(KeyCode key, BoundAction except)
    {
        for (int i = 0; i < s_count; i++)
        {
            if (i != (int)except && s_keys[i] == key)
            {
                return (BoundAction)i;
            }
        }
        return null;
    }

    /// <summary>
    /// Gives <paramref name="action"/> the key <paramref name="key"/> and stores it. An action that held the key
    /// takes <paramref name="action"/>'s old one, so every action keeps a key of its own. False for a key that
    /// cannot be bound.
    /// </summary>
    public static bool Bind(BoundAction action, KeyCode key)
    {
        if (!IsBindable(key))
        {
            return false;
        }
        KeyCode old = s_keys[(int)action];
        if (HolderOf(key, action) is { } other)
        {
            s_keys[(int)other] = old;
            Store(other);
        }
        s_keys[(int)action] = key;
        Store(action);
        PlayerPrefs.Save();
        return true;
    }

    /// <summary>Every action back on its default key, stored.</summary>
    public static void ResetAll()
    {
        for (int i = 0; i < s_count; i++)
        {
            s_keys[i] = s_defaults[i];
            Store((BoundAction)i);
        }
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Reads the stored keys. A name that is not a bindable key falls back to the action's default; keys shared by
    /// two actions put every action back on its default. Each fall-back writes a log line.
    /// </summary>
    public static void Load()
    {
        for (int i = 0; i < s_count; i++)
        {
            var action = (BoundAction)i;
            string prefKey = KeyPrefix + action;
            s_keys[i] = s_defaults[i];
            if (!PlayerPrefs.HasKey(prefKey))
            {
                continue;
            }
            string text = PlayerPrefs.GetString(prefKey, "");
            if (Enum.TryParse(text.Trim(), ignoreCase: false, out KeyCode key) && !int.TryParse(text, out _) && IsBindable(key))
            {
                s_keys[i] = key;
            }
            else
            {
                Debug.LogWarning($"---KeyBindings--- : {prefKey} holds '{text}', using {s_defaults[i]}");
            }
        }
        for (int i = 0; i < s_count; i++)
        {
            for (int j = i + 1; j < s_count; j++)
            {
                if (s_keys[i] == s_keys[j])
                {
                    Debug.LogWarning($"---KeyBindings--- : {(BoundAction)i} and {(BoundAction)j} share {s_keys[i]}, using the default keys");
                    Array.Copy(s_defaults, s_keys, s_count);
                    return;
                }
            }
        }
    }

    private static void Store(BoundAction action) => PlayerPrefs.SetString(KeyPrefix + action, s_keys[(int)action].ToString());
}

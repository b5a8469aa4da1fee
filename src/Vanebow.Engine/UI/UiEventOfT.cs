/*
 * Keeps callbacks in an array that is replaced, not edited, on each add or remove. Invoke
 * therefore runs over the array it started with, whatever its listeners add or remove.
 */
namespace Vanebow.Engine.UI;

/// <summary>A list of callbacks taking one argument; same rules as <see cref="UiEvent"/>.</summary>
public class UiEvent<T>
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var next = new Action<T>[_listeners.Length + 1];
        Array.Copy(_listeners, next, _listeners.Length);
        next[^1] = call;
        _listeners = next;
    }

    public void RemoveListener(Action<T> call)
    {
        // Searches from the end, so with A, B, A registered, removing A leaves A, B. An unknown
        // callback changes nothing.
        int i = Array.LastIndexOf(_listeners, call);
        if (i < 0) return;
        var next = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var snapshot = _listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](value); }
            catch (Exception e) { Debug.LogError($"UI event listener failed: {e}"); }
        }
    }

    /// <summary>
    /// Both events share one array afterwards; a later add or remove on either gives that one a new
    /// array and leaves the other as it was.
    /// </summary>
    protected internal void CopyListenersTo(UiEvent<T> other) => other._listeners = _listeners;
}

namespace Vanebow.Engine.UI;

/// <summary>
/// A list of callbacks without arguments. Listeners added or removed while the event runs take effect on the next
/// run; a listener that throws is logged and the rest still run.
/// </summary>
public class UiEvent
{
    private Action[] _listeners = Array.Empty<Action>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var next = new Action[_listeners.Length + 1];
        Array.Copy(_listeners, next, _listeners.Length);
        next[^1] = call;
        _listeners = next;
    }

    /// <summary>Removes the last registration of <paramref name="call"/> (delegates compare by target and method).</summary>
    public void RemoveListener(Action call)
    {
        int i = Array.LastIndexOf(_listeners, call);
        if (i < 0) return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var snapshot = _listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception e) { Debug.LogError($"UI event listener failed: {e}"); }
        }
    }

    /// <summary>A copy with the same listeners (clones of a template get their own list).</summary>
    internal void CopyListenersTo(UiEvent other) => other._listeners = _listeners;
}

namespace Vanebow.Screens;

/// <summary>
/// An event that carries the <see cref="CustomButton"/> that raised it. Listeners added or removed while it
/// runs take effect on the next run; a listener that throws is logged and the others still run.
/// </summary>
public sealed class CustomButtonEvent
{
    private Action<CustomButton>[] _listeners = Array.Empty<Action<CustomButton>>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action<CustomButton> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var next = new Action<CustomButton>[_listeners.Length + 1];
        Array.Copy(_listeners, next, _listeners.Length);
        next[^1] = call;
        _listeners = next;
    }

    public void RemoveListener(Action<CustomButton> call)
    {
        int i = Array.LastIndexOf(_listeners, call);
        if (i < 0)
        {
            return;
        }
        var next = new Action<CustomButton>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<CustomButton>>();

    public void Invoke(CustomButton button)
    {
        Action<CustomButton>[] snapshot = _listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i](button);
            }
            catch (Exception e)
            {
                Debug.LogError("CustomButton listener failed: " + e);
            }
        }
    }

    /// <summary>A new event with the same listeners (a cloned button gets lists of its own).</summary>
    public CustomButtonEvent Copy() => new() { _listeners = _listeners };
}

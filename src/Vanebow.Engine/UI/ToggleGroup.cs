/*
 * Tracks the enabled toggles that share a choice and turns the others off when one goes on.
 * Toggle.Set drives it: IsOnlyOn decides whether a toggle may go off, and NotifyToggleOn clears
 * the rest.
 */
namespace Vanebow.Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool allowSwitchOff;

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    /// <summary>
    /// Reads only the other toggles, not the state of t itself, so the caller must know that t is
    /// on.
    /// </summary>
    internal bool IsOnlyOn(Toggle t)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (!ReferenceEquals(_toggles[i], t) && _toggles[i].isOn) return false;
        }
        return true;
    }

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (ReferenceEquals(t, on) || !t.isOn) continue;
            if (notify) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (_toggles[i].isOn) return true;
        }
        return false;
    }

    public void SetAllTogglesOff()
    {
        bool old = allowSwitchOff;
        // Lifted for the loop, since Toggle.Set would otherwise refuse to turn off the last one
        // on.
        allowSwitchOff = true;
        for (int i = 0; i < _toggles.Count; i++) _toggles[i].isOn = false;
        allowSwitchOff = old;
    }
}

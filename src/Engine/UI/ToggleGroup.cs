/*
 * Enforces the single-choice rule over a list of toggles, which register and unregister themselves
 * through the internal methods. The list holds no on/off state: each query and change goes through
 * the toggles' own isOn, and registration order decides which one counts as first.
 */
namespace Korvath.Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Behaviour
{
    [NotCloned]
    private readonly List<Toggle> _toggles = [];

    public bool allowSwitchOff { get; set; }

    internal void RegisterToggle(Toggle t)
    {
        // One entry per toggle, so the single Remove in UnregisterToggle takes it out fully.
        if (!_toggles.Contains(t))
            _toggles.Add(t);
    }

    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    /// <summary>Turns every other toggle of the group off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            // Toggles already off are skipped, so SetFromGroup reaches only those that change.
            if (ReferenceEquals(t, toggle) || !t.isOn)
                continue;
            t.SetFromGroup(false, sendCallback);
        }
    }

    /// <summary>
    /// Doesn't read the given toggle's own state: true means no other member is on, also for an
    /// empty group.
    /// </summary>
    internal bool IsOnlyOn(Toggle toggle)
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (!ReferenceEquals(_toggles[i], toggle) && _toggles[i].isOn)
                return false;
        return true;
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i].isOn)
                return true;
        return false;
    }

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? GetFirstActiveToggle()
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i].isOn)
                return _toggles[i];
        return null;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        // Raised so that the loop may switch off the last toggle too; the caller's setting returns
        // afterwards.
        allowSwitchOff = true;
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (sendCallback)
                _toggles[i].isOn = false;
            else
                _toggles[i].SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = old;
    }
}

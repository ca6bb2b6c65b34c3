using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// Keeps at most one of its toggles on. Group order is the order in which toggles joined it
/// (set their <see cref="Toggle.Group"/>).
/// </summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = [];

    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>The toggles that are on, in group order.</summary>
    public List<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn && !t.IsDestroyed).ToList();

    /// <summary>Turns every toggle off; with <paramref name="sendCallback"/> the ones that were on notify their listeners.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        foreach (var toggle in _toggles.ToArray())
        {
            if (sendCallback) toggle.IsOn = false;
            else toggle.SetIsOnWithoutNotify(false);
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        foreach (var toggle in _toggles.ToArray())
        {
            if (ReferenceEquals(toggle, on)) continue;
            if (notify) toggle.IsOn = false;
            else toggle.SetIsOnWithoutNotify(false);
        }
    }
}

using MemoryWalk.Mapview;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes.Tour;

/// <summary>
/// The mouse wheel over the map: turned away from you it brings the map closer, as the + button
/// does, and towards you it takes it farther, as –; one notch is one press, with the buttons'
/// steps and bounds. Over the UI the wheel belongs to the UI.
/// </summary>
public sealed class WheelZoom : Component
{
    public MapZoom zoom = null!;

    private readonly WheelNotches _wheel = new();
    private EventSystem? _eventSystem;

    protected override void OnEveryFrame()
    {
        if (Input.Wheel == 0) return;
        if (_eventSystem.IsMissing()) _eventSystem = Scene.FindFirst<EventSystem>();
        if (_eventSystem is not null && _eventSystem.IsPointerOverUI()) return;

        var notches = _wheel.Take(Input.Wheel);
        for (; notches > 0; notches--) zoom.ZoomOut();
        for (; notches < 0; notches++) zoom.ZoomIn();
    }
}

using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Mapview;

/// <summary>
/// Turns a press of the primary button into a 2D hit test at the pressed point and hands a hit
/// pin to its <see cref="PinInteraction"/>. Only 2D colliders are seen: the flat pins of the raster
/// map. The test uses the main camera's world point at depth 0, which lies on the pressed point
/// only under an orthographic camera, as the raster map has.
/// </summary>
public sealed class PinClickManager : Component
{
    protected override void OnEveryFrame()
    {
        if (!Input.PrimaryPressed) return;
        // Buttons above the map must never open a description.
        if (Scene.FindFirst<EventSystem>() is { } events && events.IsPointerOverUI()) return;

        var pointer = Input.PointerPosition;
        var w = Scene.MainCamera!.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, 0f));
        if (Scene.Physics2D.Raycast(new Vector2(w.X, w.Y), Vector2.Zero) is not { } hit) return;

        var pin = hit.Collider.Node;
        Log.Info("Pin clicked: " + pin.Name);
        pin.GetComponent<PinInteraction>()?.OnClick();
    }
}

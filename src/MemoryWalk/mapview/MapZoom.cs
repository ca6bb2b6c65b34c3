using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Mapview;

/// <summary>
/// Zoom and recentring of the map screen. For now only the recentre request, which the screen
/// flow makes when the map opens; the map work itself comes with the map screen.
/// </summary>
public sealed class MapZoom : Component
{
    public void RecenterOnPlayer()
    {
        Log.Info("========== RECENTER REQUESTED ==========");
        Log.Info("If nothing happens, check if you are indoors with NO ACTIVE GPS");
    }
}

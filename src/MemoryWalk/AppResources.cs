using MemoryWalk.Mapview;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

namespace MemoryWalk;

/// <summary>The app's named assets, registered on a scene before its nodes are built.</summary>
public static class AppResources
{
    public static void RegisterTo(Scene scene)
    {
        // The map tiles ignore the light, so the basemap keeps its own colours under any sun.
        scene.Resources.Register(MapLoadingDebugger.MaterialName, new Material(MapLoadingDebugger.MaterialName) { Unlit = true });
    }
}

using MemoryWalk.Platform.Map;

namespace MemoryWalk.Scenes;

public static class Lisbon
{
    /// <summary>The Rossio square, where the walks begin: the maps open over it.</summary>
    public static readonly LatLon Rossio = new(38.7139, -9.1394);
}

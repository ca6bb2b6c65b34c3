using MemoryWalk.Catalogue;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Mapview;

/// <summary>The site a pin stands for: its labels, its taps and its place on the map read it here, not from the pin's name or picture.</summary>
public sealed class SitePin : Component
{
    public Locations.Location site = null!;
}

using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Map;

namespace MemoryWalk.Guidance;

/// <summary>
/// The way the visitor is walking, from their fixes: the bearing of the last few metres walked.
/// Unknown until they have moved that far; a receiver's jitter while standing stays under it.
/// </summary>
public sealed class TravelHeading
{
    /// <summary>How far the visitor walks before the way they went counts as their heading.</summary>
    public const double MinimumMetres = 5;

    private LatLon? _from;

    /// <summary>Degrees clockwise from north; null while unknown.</summary>
    public double? Degrees { get; private set; }

    public void Add(LatLon position)
    {
        if (_from is not { } from)
        {
            _from = position;
            return;
        }
        if (Geodesy.Metres(from, position) < MinimumMetres) return;
        Degrees = Geodesy.Bearing(from, position);
        _from = position;
    }

    public void Reset()
    {
        _from = null;
        Degrees = null;
    }
}

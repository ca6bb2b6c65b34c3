using MemoryWalk.Platform.Map;

namespace MemoryWalk.Platform.Device;

public enum LocationProviderKind { Simulated, Gpx, Gpsd, Fixed, Off }

/// <summary>
/// A <c>--location</c> value: which provider feeds the location service, and its settings.
/// <see cref="LocationForms.Parse"/> checks the form; <see cref="CreateProvider"/> builds the provider
/// (and reads a GPX file), so both belong at start-up, where an error can stop the app.
/// </summary>
public sealed record LocationOption(LocationProviderKind Kind, LatLon Position = default, string File = "", string Host = "", int Port = 0)
{
    /// <summary>The provider; none for <c>off</c>. A GPX file that cannot be read throws a <see cref="FormatException"/>.</summary>
    public ILocationProvider? CreateProvider() => Kind switch
    {
        LocationProviderKind.Simulated => new SimulatedWalker(Position),
        LocationProviderKind.Gpx => GpxTrackReplay.Load(File),
        LocationProviderKind.Gpsd => new GpsdLocationProvider(Host, Port),
        LocationProviderKind.Fixed => new FixedLocationProvider(Position),
        _ => null,
    };
}

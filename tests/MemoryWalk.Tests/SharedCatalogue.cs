using MemoryWalk.Catalogue;

namespace MemoryWalk.Tests;

/// <summary>
/// Tests of the catalogue's program-wide names themselves (<see cref="Locations.lisbonLocations"/>,
/// <see cref="Locations.targetLocation"/>, <see cref="Locations.technicalExcuses"/>), which read the
/// tour made last: they run one at a time, so that tour is their own. A test of its own scene reads
/// that scene's tour (<c>Tour.Of(scene)</c>) instead, and runs beside the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedCatalogue
{
    public const string Name = "Shared catalogue";
}

using MemoryWalk.Catalogue;

namespace MemoryWalk.Tests;

/// <summary>
/// Tests that read or write the catalogue's program-wide names (<see cref="Locations.lisbonLocations"/>,
/// <see cref="Locations.targetLocation"/>), which read the tour scene made last: they run one at a time,
/// so that tour is their own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedCatalogue
{
    public const string Name = "Shared catalogue";
}

[Collection(SharedCatalogue.Name)]
public abstract class SharedCatalogueTest;

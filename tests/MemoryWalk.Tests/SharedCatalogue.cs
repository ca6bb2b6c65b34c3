using MemoryWalk.Catalogue;

namespace MemoryWalk.Tests;

/// <summary>
/// Tests that read or write the program-wide catalogue and target. They run one at a time, each
/// from a fresh start of the data.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedCatalogue
{
    public const string Name = "Shared catalogue";
}

[Collection(SharedCatalogue.Name)]
public abstract class SharedCatalogueTest
{
    protected SharedCatalogueTest() => Locations.ResetForNewRun();
}

namespace MemoryWalk.Tests.Tilemap;

/// <summary>
/// Raster tests whose maps load, write and trim real tile files on the thread pool's workers and
/// wait for them in real time (a loopback server's time-outs, counts of requests in flight): one
/// collection, so they run one after another and their loads never crowd each other's, beside the
/// other tests.
/// </summary>
[CollectionDefinition(Name)]
public sealed class RasterWorkers
{
    public const string Name = "Raster workers";
}

using System.Collections.Concurrent;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Map;

namespace MemoryWalk.Platform.Tests.Map;

/// <summary>A tile source whose tiles arrive when the test says, and that notes what was asked and cancelled.</summary>
internal sealed class ControlledTileSource : TileSource
{
    private readonly ConcurrentDictionary<TileId, TaskCompletionSource<TileAnswer>> _pending = new();
    private readonly ConcurrentQueue<DecodedImage> _delivered = new();

    public ConcurrentQueue<TileId> Requested { get; } = new();

    public ConcurrentQueue<TileId> Cancelled { get; } = new();

    public override string Attribution => "Test tiles";

    public override string CacheKey => "controlled";

    public IReadOnlyCollection<TileId> Pending => _pending.Keys.ToList();

    public override Task<TileAnswer> RequestAsync(TileId id, CacheValidators? validators, TimeProvider clock, CancellationToken cancel)
    {
        Requested.Enqueue(id);
        var result = new TaskCompletionSource<TileAnswer>(TaskCreationOptions.RunContinuationsAsynchronously);
        _pending[id] = result;
        cancel.Register(() =>
        {
            Cancelled.Enqueue(id);
            if (_pending.TryRemove(id, out var gone)) gone.TrySetCanceled();
        });
        return result.Task;
    }

    /// <summary>Waits for requests started on worker threads to reach the source (15 s at most: a busy machine is slow to start them).</summary>
    public void WaitForPending(int count)
    {
        RealTime.WaitUntil(() => _pending.Count >= count);
        Thread.Sleep(10);
    }

    /// <summary>Answers every tile asked for so far (of one zoom, if given).</summary>
    public int Deliver(int? zoom = null, TileResult? result = null)
    {
        var count = 0;
        foreach (var id in _pending.Keys.Where(id => zoom is null || id.Z == zoom))
        {
            var answer = AnswerOf(result ?? Solid(id));
            if (!_pending.TryRemove(id, out var tile) || !tile.TrySetResult(answer)) continue;
            if (answer.Image is { } image) _delivered.Enqueue(image);
            count++;
        }
        return count;
    }

    /// <summary>Waits for the map's workers to finish with every image delivered so far (15 s at most).</summary>
    public void WaitForWorkers()
    {
        RealTime.WaitUntil(() => !_delivered.Any(image => image.MipChain is null));
        Thread.Sleep(20);
    }

    /// <summary>What the source answers for the result the test asks the map to end with.</summary>
    private static TileAnswer AnswerOf(TileResult result) =>
        result.Image is { } image ? TileAnswer.Of(image) : result.Failed ? TileAnswer.Failure(result.Error!) : TileAnswer.None;

    /// <summary>A 4×4 tile of one colour made from its coordinates.</summary>
    public static TileResult Solid(TileId id)
    {
        var pixels = new byte[4 * 4 * 4];
        for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)id.X, (byte)id.Y, (byte)id.Z, 255);
        return TileResult.Of(new DecodedImage(4, 4, pixels));
    }
}

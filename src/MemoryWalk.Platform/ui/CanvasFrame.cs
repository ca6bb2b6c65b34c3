using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// What the scene's canvases draw this frame, one draw list per canvas in drawing order, each laid
/// out and painted before the window decides whether the frame is worth drawing at all. The lists
/// are kept between frames so painting allocates nothing.
/// </summary>
public sealed class CanvasFrame
{
    private readonly List<UiDrawList> _lists = [];

    /// <summary>How many canvases the latest <see cref="Gather"/> painted; their lists are the first ones.</summary>
    public int Count { get; private set; }

    public UiDrawList this[int index] => _lists[index];

    /// <summary>Lays out and paints every active canvas, and adds what they draw to <paramref name="digest"/>.</summary>
    public void Gather(Scene scene, ref FrameDigest digest)
    {
        var canvases = Canvas.InDrawOrder(scene);
        Count = canvases.Count;
        digest.Add(Count);
        for (var i = 0; i < canvases.Count; i++)
        {
            if (i == _lists.Count) _lists.Add(new UiDrawList());
            var canvas = canvases[i];
            // Handlers that ran after the canvas's own layout this frame may have changed it.
            canvas.UpdateLayout();
            _lists[i].Clear();
            CanvasPainter.Paint(canvas, _lists[i]);
            _lists[i].AddTo(ref digest);
        }
    }
}

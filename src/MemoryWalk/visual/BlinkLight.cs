using System.Collections;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Visual;

/// <summary>Switches the halo glow on its node on and off, flipping it at once and then every <see cref="blinkDuration"/> seconds.</summary>
public sealed class BlinkLight : Component
{
    /// <summary>Seconds between two switches; the scene never sets it.</summary>
    public float blinkDuration = 2f;

    protected override void OnBeforeFirstFrame() => StartRoutine(BlinkLed());

    private IEnumerator BlinkLed()
    {
        // By the type's name, so this works with whatever glow the engine's renderer provides.
        var halo = Node.GetComponent("Halo")!;
        while (true)
        {
            halo.Enabled = !halo.Enabled;
            yield return new WaitSeconds(blinkDuration);
        }
    }
}

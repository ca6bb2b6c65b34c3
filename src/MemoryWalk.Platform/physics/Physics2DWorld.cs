using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Physics;

/// <summary>Point tests against the 2D colliders of one scene.</summary>
public sealed class Physics2DWorld
{
    private readonly Scene _scene;

    internal Physics2DWorld(Scene scene) => _scene = scene;
}

using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Physics;

/// <summary>Ray casts against the 3D colliders of one scene.</summary>
public sealed class PhysicsWorld
{
    private readonly Scene _scene;

    internal PhysicsWorld(Scene scene) => _scene = scene;
}

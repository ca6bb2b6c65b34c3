using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Flow;

/// <summary>A marker scenes may carry; it has no fields and does nothing.</summary>
public sealed class Ammendments : Component;

using System.Collections;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Mapview;

/// <summary>
/// Starts every run with an empty map tile cache, and once the map has its first tiles gives every
/// renderer under its Root the app's unlit tile material, once per life of the component.
/// </summary>
public sealed class MapLoadingDebugger : Component
{
    public const string MaterialName = "UnlitTileMaterial";

    private const float ReadyTimeout = 10f;

    public MapView? map;
    private bool _initialized;

    protected override void OnCreated()
    {
        var services = MapServices.Of(Scene);
        services.TileCacheAutoRefresh = false;
        services.ClearTileCache();
    }

    protected override void OnBecameActive()
    {
        if (map is null) return;
        map.Initialized += Map_OnInitialized;
        map.Updated += Map_OnUpdated;
    }

    protected override void OnBeforeFirstFrame()
    {
        map ??= Scene.FindFirst<MapView>();
        if (map is null) return;
        // Kept through deactivation, which removes only the direct subscription: a map that sets
        // itself up while this screen is away still gets its material.
        map.Initialized += () => Map_OnInitialized();
        map.Updated += Map_OnUpdated;
        StartRoutine(WaitForMapReady());
    }

    protected override void OnBecameInactive()
    {
        if (map is not null)
        {
            map.Initialized -= Map_OnInitialized;
            map.Updated -= Map_OnUpdated;
        }
        Cleanup();
    }

    public void Cleanup()
    {
        StopAllRoutines();
        CancelInvokes();
        Scene.RequestGarbageCollection();
    }

    private void Map_OnInitialized()
    {
        if (_initialized) return;
        // Set before the look-up, so a missing material is not looked for again.
        _initialized = true;
        if (Scene.Resources.Load<Material>(MaterialName) is not { } material) return;
        // A tile takes the material's look and keeps its own image: its renderer owns the texture.
        foreach (var renderer in map!.Root.Node.GetComponentsInChildren<Renderer>()) renderer.Material = material;
    }

    // Subscribed beside the initialisation handler; a change of view needs nothing here.
    private void Map_OnUpdated() { }

    private IEnumerator WaitForMapReady()
    {
        var waited = 0f;
        while (!map.IsMissing() && !map.Root.IsMissing() && waited < ReadyTimeout)
        {
            if (map.Root.ChildCount >= 1)
            {
                Map_OnInitialized();
                yield break;
            }
            waited += Time.DeltaTime;
            yield return null;
        }
    }
}

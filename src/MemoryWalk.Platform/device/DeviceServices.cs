using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// Puts the device services into a scene: one node with the location permission, the location
/// service and the permission prompt's view. Call it before adding the app's nodes, so the service
/// updates first each frame; components find the service with
/// <c>scene.FindFirst&lt;LocationService&gt;()</c>. The simulated walker's key hint
/// (<see cref="SimulatedWalkerHint"/>) belongs to the screen where its keys matter.
/// </summary>
public static class DeviceServices
{
    public const string NodeName = "DeviceServices";

    /// <summary>The service; a GPX file that cannot be read throws a <see cref="FormatException"/>.</summary>
    public static LocationService AddTo(Scene scene, LocationOption location, bool grantLocation)
    {
        var provider = location.CreateProvider();
        var node = scene.CreateNode(NodeName);
        var permission = node.AddComponent<LocationPermission>();
        permission.grantedInAdvance = grantLocation;
        var service = node.AddComponent<LocationService>();
        service.provider = provider;
        service.permission = permission;
        node.AddComponent(new PermissionPromptView { permission = permission });
        return service;
    }
}

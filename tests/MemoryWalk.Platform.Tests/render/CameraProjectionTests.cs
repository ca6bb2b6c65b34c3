using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Physics;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.Tests.Render;

public class CameraProjectionTests
{
    private static readonly Vector3 MapCameraPosition = new(0, 114, -67);
    private static readonly Vector3 MapCameraAngles = new(60, 0, 0);

    public static TheoryData<bool, float, float> ScreenPoints => new()
    {
        { false, 0, 0 }, { false, 540, 0 }, { false, 0, 960 }, { false, 540, 960 }, { false, 270, 480 }, { false, 97, 713 },
        { true, 0, 0 }, { true, 540, 0 }, { true, 0, 960 }, { true, 540, 960 }, { true, 270, 480 }, { true, 97, 713 },
    };

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void A_screen_ray_projects_back_onto_its_screen_point(bool orthographic, float x, float y)
    {
        var camera = CameraAt(new HeadlessHost(), new Vector3(3, 20, -15), new Vector3(50, 30, 0), orthographic);

        var ray = camera.ScreenPointToRay(new Vector2(x, y));

        var atOrigin = camera.WorldToScreenPoint(ray.Origin);
        AssertScreen(new Vector3(x, y, camera.NearClip), atOrigin);
        var further = camera.WorldToScreenPoint(ray.GetPoint(40));
        AssertScreen(new Vector3(x, y, further.Z), further);
        Assert.True(further.Z > atOrigin.Z);
    }

    [Theory]
    [InlineData(false, 0, 0, 1)]
    [InlineData(false, 540, 960, 30)]
    [InlineData(false, 120, 800, 250)]
    [InlineData(true, 0, 0, 1)]
    [InlineData(true, 540, 960, 30)]
    [InlineData(true, 120, 800, 250)]
    public void ScreenToWorldPoint_and_WorldToScreenPoint_undo_each_other(bool orthographic, float x, float y, float depth)
    {
        var camera = CameraAt(new HeadlessHost(), new Vector3(3, 20, -15), new Vector3(50, 30, 10), orthographic);
        var screen = new Vector3(x, y, depth);

        var world = camera.ScreenToWorldPoint(screen);

        AssertScreen(screen, camera.WorldToScreenPoint(world));
        Assert.Equal(depth, Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward), 1e-2f);
    }

    [Theory]
    [InlineData(false, 540, 960)]
    [InlineData(false, 960, 540)]
    [InlineData(true, 540, 960)]
    [InlineData(true, 960, 540)]
    public void The_screen_edges_span_the_field_of_view_or_orthographic_size(bool orthographic, int width, int height)
    {
        var host = new HeadlessHost(width: width, height: height);
        var camera = CameraAt(host, new Vector3(1, 2, 3), new Vector3(20, 40, 0), orthographic);
        camera.FieldOfView = 50;
        camera.OrthographicSize = 7;
        var top = camera.ScreenPointToRay(new Vector2(width / 2f, 0));
        var bottom = camera.ScreenPointToRay(new Vector2(width / 2f, height));
        var left = camera.ScreenPointToRay(new Vector2(0, height / 2f));
        var right = camera.ScreenPointToRay(new Vector2(width, height / 2f));
        var aspect = (float)width / height;

        if (orthographic)
        {
            Assert.Equal(14f, Vector3.Distance(top.Origin, bottom.Origin), 1e-3f);
            Assert.Equal(14f * aspect, Vector3.Distance(left.Origin, right.Origin), 1e-3f);
            Assert.Equal(1f, Vector3.Dot(top.Direction, bottom.Direction), 1e-5f);
            return;
        }
        var horizontal = 2f * MathF.Atan(MathF.Tan(Rotation.Radians(25)) * aspect);
        Assert.Equal(50f, Degrees(top.Direction, bottom.Direction), 1e-2f);
        Assert.Equal(Rotation.Degrees(horizontal), Degrees(left.Direction, right.Direction), 1e-2f);
    }

    public static TheoryData<string, bool, Vector3, int, int> Directions => new()
    {
        { "level", false, Vector3.UnitX, 1, 0 },
        { "level", false, Vector3.UnitY, 0, -1 },
        { "level", true, Vector3.UnitX, 1, 0 },
        { "level", true, Vector3.UnitY, 0, -1 },
        { "map", false, Vector3.UnitX, 1, 0 },
        { "map", false, Vector3.UnitY, 0, -1 },
        { "map", false, Vector3.UnitZ, 0, -1 },
        { "map", true, Vector3.UnitX, 1, 0 },
        { "map", true, Vector3.UnitY, 0, -1 },
        { "map", true, Vector3.UnitZ, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void East_lands_right_of_the_screen_centre_and_up_and_north_land_above_it(
        string pose, bool orthographic, Vector3 offset, int rightward, int downward)
    {
        var host = new HeadlessHost();
        var camera = pose == "map"
            ? CameraAt(host, MapCameraPosition, MapCameraAngles, orthographic)
            : CameraAt(host, Vector3.Zero, Vector3.Zero, orthographic);
        var centre = camera.Transform.Position + camera.Transform.Forward * 100;
        AssertScreen(new Vector3(270, 480, 100), camera.WorldToScreenPoint(centre));

        var moved = camera.WorldToScreenPoint(centre + offset * 5);

        Assert.Equal(rightward, Sign(moved.X - 270));
        Assert.Equal(downward, Sign(moved.Y - 480));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_map_cameras_centre_ray_meets_the_ground_on_its_forward_line(bool orthographic)
    {
        var camera = CameraAt(new HeadlessHost(), MapCameraPosition, MapCameraAngles, orthographic);
        var ground = new HitPlane(Vector3.UnitY, Vector3.Zero);

        var ray = camera.ScreenPointToRay(new Vector2(270, 480));

        Assert.True(ground.Raycast(ray, out var enter));
        var point = ray.GetPoint(enter);
        // 114 up, looking 30° off straight down: the centre falls 114 × tan 30° north of the camera.
        Assert.Equal(0f, point.X, 1e-3f);
        Assert.Equal(-67f + 114f * MathF.Tan(Rotation.Radians(30)), point.Z, 1e-2f);
        var offLine = Vector3.Cross(point - camera.Transform.Position, camera.Transform.Forward);
        Assert.Equal(0f, offLine.Length(), 1e-2f);
    }

    private static Camera CameraAt(HeadlessHost host, Vector3 position, Vector3 eulerAngles, bool orthographic)
    {
        var node = host.Scene.CreateNode("Main Camera");
        node.Transform.LocalPosition = position;
        node.Transform.LocalEulerAngles = eulerAngles;
        var camera = node.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        return camera;
    }

    private static float Degrees(Vector3 a, Vector3 b) => Rotation.Degrees(MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)));

    private static int Sign(float pixels) => MathF.Abs(pixels) < 0.5f ? 0 : Math.Sign(pixels);

    private static void AssertScreen(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");
}

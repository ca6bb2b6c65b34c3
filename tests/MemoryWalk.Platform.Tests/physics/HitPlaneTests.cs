using System.Numerics;
using MemoryWalk.Platform.Physics;

namespace MemoryWalk.Platform.Tests.Physics;

public class HitPlaneTests
{
    private static readonly HitPlane Ground = new(Vector3.UnitY, Vector3.Zero);

    public static TheoryData<Vector3, Vector3, bool, float> GroundCases => new()
    {
        { new(0, 10, 0), new(0, -1, 0), true, 10f },
        { new(3, 10, -4), new(1, -1, 0), true, 10f * MathF.Sqrt(2f) },
        { new(0, -2, 0), new(0, 1, 0), true, 2f },
        { new(0, 0, 0), new(0, -1, 1), true, 0f },
        { new(0, 10, 0), new(0, 1, 0), false, -10f },
        { new(0, 10, 0), new(1, 0, 0), false, 0f },
    };

    [Theory]
    [MemberData(nameof(GroundCases))]
    public void Raycast_gives_the_distance_to_the_ground(Vector3 origin, Vector3 direction, bool meets, float enter)
    {
        var ray = new Ray(origin, direction);

        Assert.Equal(meets, Ground.Raycast(ray, out var distance));

        Assert.Equal(enter, distance, 1e-4f);
        if (meets) Assert.Equal(0f, ray.GetPoint(distance).Y, 1e-4f);
    }

    [Fact]
    public void A_tilted_plane_through_a_point_is_met_on_its_surface()
    {
        var plane = new HitPlane(new Vector3(1, 1, 0), new Vector3(2, 0, 0));
        var ray = new Ray(new Vector3(0, 0, 5), new Vector3(1, 0, 0));

        Assert.True(plane.Raycast(ray, out var enter));

        Assert.Equal(2f, enter, 1e-4f);
        Assert.Equal(1f, plane.Normal.Length(), 1e-5f);
    }
}

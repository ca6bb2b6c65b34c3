using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.Tests.Render;

public sealed class OwnTextureTests
{
    private readonly Texture2D _own = new(1, 1) { Name = "own" };
    private readonly Material _look = new("look") { Color = new Color(0.2f, 0.4f, 0.6f), Unlit = true, Texture = new Texture2D(1, 1) { Name = "other" } };

    [Theory]
    [InlineData("texture first")]
    [InlineData("material first")]
    [InlineData("material later")]
    public void A_renderer_with_its_own_texture_takes_a_material_s_look_and_keeps_showing_its_texture(string order)
    {
        var renderer = order switch
        {
            "texture first" => new MeshRenderer { OwnTexture = _own, Material = _look },
            "material first" => new MeshRenderer { Material = _look, OwnTexture = _own },
            _ => new MeshRenderer { OwnTexture = _own, Material = new Material("first") },
        };
        if (order == "material later") renderer.Material = _look;

        var drawn = renderer.Material!;
        Assert.Same(_own, drawn.Texture);
        Assert.Equal((_look.Name, _look.Color, _look.Unlit), (drawn.Name, drawn.Color, drawn.Unlit));
        // The material given stays as it was for whoever else draws with it.
        Assert.Equal("other", _look.Texture!.Name);
    }

    [Fact]
    public void A_renderer_without_its_own_texture_shares_the_material_it_is_given()
    {
        var renderer = new MeshRenderer { Material = _look };

        Assert.Same(_look, renderer.Material);
    }
}

using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using Raylib_cs;
using Camera = MemoryWalk.Platform.Render.Camera;
using Material = MemoryWalk.Platform.Render.Material;

namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// The 3D pass of a frame: clears to the main camera's background and draws the scene through
/// that camera. Opaque meshes go first with depth writes; blended things follow, farthest first,
/// testing depth without writing it; what is drawn on top comes last, with no depth test.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    private readonly DrawList _list = new();
    private readonly PrimitiveMeshes _meshes = new();
    private readonly LitShader _litShader = new();
    private readonly GpuTextures _textures = new();
    private readonly Raylib_cs.Texture2D _white;
    private Raylib_cs.Material _lit;
    private Raylib_cs.Material _unlit;
    private Camera? _camera;

    public SceneDrawer()
    {
        _lit = Raylib.LoadMaterialDefault();
        _lit.Shader = _litShader.Shader;
        _unlit = Raylib.LoadMaterialDefault();
        _white = _unlit.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>
    /// Draws each mesh once, lit and unlit, and a blended quad, into the back buffer, which the
    /// first frame clears before anything is shown: a software GL compiles its shaders at the first
    /// draw that needs them, which would otherwise land in the first frame.
    /// </summary>
    public void Prime()
    {
        var camera = new Camera3D(new Vector3(0, 0, 5), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        foreach (var mesh in Enum.GetValues<Render.Mesh>())
        {
            Raylib.DrawMesh(_meshes[mesh], _lit, Matrix4x4.Identity);
            Raylib.DrawMesh(_meshes[mesh], _unlit, Matrix4x4.Identity);
        }
        Rlgl.DisableDepthMask();
        Quad(_white, Render.Color.White, new Vector3(-1, 1, 0), new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), 0f, 0f, 1f, 1f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    /// <summary>How many textures have a GPU copy.</summary>
    public int TextureCount => _textures.Count;

    /// <summary>Collects what the frame draws through the main camera and adds it to <paramref name="digest"/>.</summary>
    public void Gather(Scene scene, ref FrameDigest digest)
    {
        _camera = scene.MainCamera;
        // Uploads put off by the last drawn frame still have to show.
        if (_textures.Waiting) digest.MustDraw = true;
        if (_camera is null)
        {
            digest.Add(false);
            return;
        }
        _list.Collect(scene.Root, _camera);
        _list.AddTo(ref digest);
    }

    /// <summary>Draws what the latest <see cref="Gather"/> collected.</summary>
    public void Draw()
    {
        _textures.BeginFrame();
        var camera = _camera;
        Raylib.ClearBackground(WorldToRaylib.Color(camera?.Background ?? Camera.DefaultBackground));
        if (camera is null) return;

        _litShader.Use(Lighting.Of(_list.Light));

        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(WorldToRaylib.Camera(camera));
        foreach (var mesh in _list.Opaque) DrawMesh(mesh);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // Sprites and halos are seen from either side.
        Rlgl.DisableBackfaceCulling();
        var view = camera.Transform;
        foreach (var blended in _list.Transparent)
        {
            switch (blended.Item)
            {
                case SpriteRenderer sprite:
                    DrawSprite(sprite);
                    break;
                case Halo halo:
                    DrawHalo(halo, view.Right, view.Up);
                    break;
                case MeshRenderer mesh:
                    // Meshes draw at once while quads wait in Raylib's batch: flush to keep the order.
                    Rlgl.DrawRenderBatchActive();
                    DrawMesh(mesh);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (_list.OnTop.Count > 0)
        {
            // Closed shapes with their back faces culled need no depth test to draw right.
            Rlgl.DisableDepthTest();
            foreach (var renderer in _list.OnTop)
            {
                if (renderer is MeshRenderer mesh) DrawMesh(mesh);
                else if (renderer is SpriteRenderer sprite) DrawSprite(sprite);
                Rlgl.DrawRenderBatchActive();
            }
            Rlgl.EnableDepthTest();
        }
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        // The materials would unload whatever texture their map last held; hand them back the default first.
        _lit.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        _unlit.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        Raylib.UnloadMaterial(_lit);
        Raylib.UnloadMaterial(_unlit);
        _textures.Dispose();
        _meshes.Dispose();
    }

    private void DrawMesh(MeshRenderer renderer)
    {
        var material = renderer.Material;
        ref var target = ref material is { Unlit: true } ? ref _unlit : ref _lit;
        var map = &target.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = WorldToRaylib.Color(material?.Color ?? Render.Color.White);
        map->Texture = TextureOf(material) ?? _white;
        Raylib.DrawMesh(_meshes[renderer.Mesh], target, WorldToRaylib.Model(renderer.Transform.LocalToWorld, _meshes.Offset(renderer.Mesh)));
    }

    private Raylib_cs.Texture2D? TextureOf(Material? material) => material?.Texture is { } texture ? _textures.Get(texture) : null;

    private void DrawSprite(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite!;
        if (_textures.Get(sprite.Texture) is not { } gpu) return;
        var (min, max) = sprite.LocalCorners();
        var m = renderer.Transform.LocalToWorld;
        var rect = sprite.Rect;
        float w = sprite.Texture.Width, h = sprite.Texture.Height;
        Quad(gpu, renderer.Tint,
            Vector3.Transform(new Vector3(min.X, max.Y, 0f), m),
            Vector3.Transform(new Vector3(min.X, min.Y, 0f), m),
            Vector3.Transform(new Vector3(max.X, min.Y, 0f), m),
            Vector3.Transform(new Vector3(max.X, max.Y, 0f), m),
            rect.X / w, rect.Y / h, (rect.X + rect.Width) / w, (rect.Y + rect.Height) / h);
    }

    private void DrawHalo(Halo halo, Vector3 right, Vector3 up)
    {
        if (_textures.Get(HaloGlow.Texture) is not { } gpu) return;
        var center = halo.Transform.Position;
        right *= halo.Size;
        up *= halo.Size;
        Quad(gpu, halo.Color, center - right + up, center - right - up, center + right - up, center + right + up, 0f, 0f, 1f, 1f);
    }

    /// <summary>A textured quad through Raylib's batch, corners in world space from the top-left, counter-clockwise.</summary>
    private static void Quad(Raylib_cs.Texture2D texture, Render.Color tint, Vector3 topLeft, Vector3 bottomLeft, Vector3 bottomRight, Vector3 topRight,
        float u0, float v0, float u1, float v1)
    {
        var color = WorldToRaylib.Color(tint);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(topLeft, u0, v0);
        Vertex(bottomLeft, u0, v1);
        Vertex(bottomRight, u1, v1);
        Vertex(topRight, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 world, float u, float v)
    {
        var p = WorldToRaylib.Point(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}

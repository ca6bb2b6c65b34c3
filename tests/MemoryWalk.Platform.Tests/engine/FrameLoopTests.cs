using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Tests.Engine;

public sealed class FrameLoopTests
{
    private readonly Scene _scene = new(new Log());
    private readonly Backend _backend = new();

    [Theory]
    [InlineData(3, null, new[] { false, false, true })]
    [InlineData(null, 2, new[] { true, true })]
    public void A_run_ends_at_its_limit_or_when_closed_and_only_a_frame_it_can_end_on_may_be_last(int? limit, int? closeAfter, bool[] mayBeLast)
    {
        _backend.CloseAfter = closeAfter;

        new FrameLoop(_backend).Run(_scene, limit, 0.02f);

        Assert.Equal(mayBeLast, _backend.Presented);
        Assert.Equal(mayBeLast.Length, _scene.Time.FrameCount);
    }

    [Fact]
    public void The_script_sees_the_polled_input_and_the_scene_steps_on_what_it_wrote_at_the_backend_size()
    {
        var loop = new FrameLoop(_backend);
        var witness = _scene.CreateNode("Witness").AddComponent<Witness>();
        loop.InputScript = input =>
        {
            Assert.Same(_backend.Input, input);
            input.KeysDown.Add(Key.T);
        };

        loop.Run(_scene, 2, 0.02f);

        Assert.Equal([(true, 300), (true, 300)], witness.Seen);
    }

    [Fact]
    public void A_stop_ends_the_run_once_its_frame_is_presented_as_the_last()
    {
        var loop = new FrameLoop(_backend);
        loop.InputScript = _ => { if (_scene.Time.FrameCount == 1) loop.Stop(); };

        loop.Run(_scene, 10, 0.02f);

        Assert.Equal(2, loop.Frames);
        Assert.Equal([false, true], _backend.Presented);
    }

    [Theory]
    [InlineData(0.016f, null, 0.016f)]
    [InlineData(3f, null, FrameLoop.MaxStep)]
    [InlineData(3f, 0.5f, 0.5f)]
    public void A_frame_steps_by_the_time_it_took_up_to_the_most_unless_the_step_is_fixed(float frameTime, float? fixedStep, float stepped)
    {
        _backend.FrameTime = frameTime;

        new FrameLoop(_backend).Run(_scene, 1, fixedStep);

        Assert.Equal(stepped, _scene.Time.DeltaTime);
    }

    [Fact]
    public void Headless_a_script_writes_over_one_frame_and_the_host_held_input_stays()
    {
        var host = new HeadlessHost(_scene);
        var witness = _scene.CreateNode("Witness").AddComponent<Witness>();
        var scripted = true;
        host.Loop.InputScript = input =>
        {
            if (scripted) input.KeysDown.Add(Key.T);
            scripted = false;
        };

        host.Frames(2);
        host.KeyDown(Key.T);
        host.Frames(2);

        Assert.Equal([true, false, true, true], witness.Seen.Select(s => s.T));
    }

    /// <summary>What the scene saw each frame: whether T was down, and the screen's width.</summary>
    private sealed class Witness : Component
    {
        public List<(bool T, int Width)> Seen { get; } = [];

        protected internal override void OnEveryFrame() => Seen.Add((Scene.Input.IsKeyDown(Key.T), Scene.Screen.Width));
    }

    private sealed class Backend : IFrameBackend
    {
        public InputFrame Input { get; } = new();

        public List<bool> Presented { get; } = [];

        public int? CloseAfter { get; set; }

        public bool CloseRequested => Presented.Count == CloseAfter;

        public float FrameTime { get; set; }

        public int Width => 300;

        public int Height => 500;

        public InputFrame PollInput(Scene scene)
        {
            Input.KeysDown.Clear();
            return Input;
        }

        public void Present(Scene scene, bool mayBeLast) => Presented.Add(mayBeLast);
    }
}

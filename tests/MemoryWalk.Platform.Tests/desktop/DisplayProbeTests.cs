using MemoryWalk.Platform.Desktop;

namespace MemoryWalk.Platform.Tests.Desktop;

[Collection(WindowCollection.Name)]
public sealed class DisplayProbeTests(WindowFixture window)
{
    [Theory]
    // LIBGL_ALWAYS_SOFTWARE, GALLIUM_DRIVER, the display renders directly, GL on a GPU
    [InlineData(null, null, true, true)]
    [InlineData(null, null, false, false)]
    [InlineData("1", null, true, false)]
    [InlineData("0", null, true, true)]
    [InlineData(null, "llvmpipe", true, false)]
    [InlineData(null, "radeonsi", true, true)]
    public void Multisampling_is_for_GL_on_a_GPU(string? alwaysSoftware, string? galliumDriver, bool direct, bool hardware)
    {
        string? Env(string name) => name switch { "LIBGL_ALWAYS_SOFTWARE" => alwaysSoftware, "GALLIUM_DRIVER" => galliumDriver, _ => null };

        Assert.Equal(hardware, DisplayProbe.HardwareGl(Env, direct));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(":77")]
    public void A_missing_or_silent_display_does_not_answer(string? display)
    {
        using var probe = X11Probe.Open(display);
        Assert.False(probe.Answers);
    }

    [WindowFact]
    public void The_test_display_answers_and_its_window_is_multisampled_only_on_a_GPU()
    {
        using var probe = X11Probe.Open(Environment.GetEnvironmentVariable("DISPLAY"));
        Assert.True(probe.Answers);
        // Xvfb, where the tests usually run, renders in software: no multisampling there.
        Assert.Equal(DisplayProbe.HardwareGl(Environment.GetEnvironmentVariable, probe.Direct), window.OnWindow(host => host.Multisampled));
    }

    // A server that resets between the probe and the window library's own connection drops the
    // latter, and the window opens with no GL: the probe holds the server until the window is open.
    [XvfbFact]
    public void A_probe_holds_the_display_so_it_does_not_reset_under_the_window_that_connects_next()
    {
        using var server = new XvfbServer();
        using (var probe = X11Probe.Open(server.Display))
        {
            Assert.True(probe.Answers);
            server.Mark("MEMORYWALK_WINDOW");
            Assert.True(server.HasMark("MEMORYWALK_WINDOW"), "The X server reset while the probe was held.");
        }
        // Our last client gone, it resets as any such server does: the mark shows what a reset loses.
        Assert.False(server.HasMark("MEMORYWALK_WINDOW"));
    }
}

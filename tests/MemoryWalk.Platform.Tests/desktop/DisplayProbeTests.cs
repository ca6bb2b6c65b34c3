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
    public void A_missing_or_silent_display_does_not_answer(string? display) =>
        Assert.False(DisplayProbe.Probe(display).Answers);

    [WindowFact]
    public void The_test_display_answers_and_its_window_is_multisampled_only_on_a_GPU()
    {
        var (answers, direct) = DisplayProbe.Probe(Environment.GetEnvironmentVariable("DISPLAY"));
        Assert.True(answers);
        // Xvfb, where the tests usually run, renders in software: no multisampling there.
        Assert.Equal(DisplayProbe.HardwareGl(Environment.GetEnvironmentVariable, direct), window.OnWindow(host => host.Multisampled));
    }
}

using System.Diagnostics;
using MemoryWalk.Platform.Engine;
using Raylib_cs;

namespace MemoryWalk.Platform.Tests.Desktop;

/// <summary>
/// Input sent to the window by the X server as a person's devices send it (through xdotool), with
/// no frame polled while it arrives: everything lands between the same two frames.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RealInputWindowTests(WindowFixture window)
{
    [WindowFact]
    public void AClickAndAKeyTapBetweenTwoFramesEachCountOnce()
    {
        var seen = window.OnWindow(host =>
        {
            var scene = new Scene(new Log(new LogCapture()));
            var recorder = scene.CreateNode("Recorder").AddComponent<Recorder>();
            host.Run(scene, frameLimit: 2);
            var at = Raylib.GetWindowPosition() + new System.Numerics.Vector2(WindowFixture.Width / 2f, WindowFixture.Height / 2f);

            XDoTool("mousemove", $"{at.X:0}", $"{at.Y:0}", "click", "1", "key", "t");
            host.Run(scene, frameLimit: 3);
            var inside = recorder.Seen();

            XDoTool("mousemove", "0", "0");
            host.Run(scene, frameLimit: 3);
            return (inside, outside: scene.Input.PointerInWindow);
        });

        Assert.Equal((1, 1, 1, true), seen.inside);
        Assert.False(seen.outside);
    }

    private static void XDoTool(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start; ./test installs it.");
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "xdotool failed: " + process.StandardError.ReadToEnd());
        // The X server hands the events on as it reads them; give them a moment to reach the window's queue.
        Thread.Sleep(100);
    }

    private sealed class Recorder : Component
    {
        private int _presses, _releases, _keys;
        private bool _pointerIn;

        public (int Presses, int Releases, int Keys, bool PointerIn) Seen() => (_presses, _releases, _keys, _pointerIn);

        protected internal override void OnEveryFrame()
        {
            if (Input.PrimaryPressed) _presses++;
            if (Input.PrimaryReleased) _releases++;
            if (Input.WasKeyPressed(Key.T)) _keys++;
            _pointerIn |= Input.PointerInWindow;
        }
    }
}

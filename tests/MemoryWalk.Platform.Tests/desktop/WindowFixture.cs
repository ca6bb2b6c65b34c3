using System.Collections.Concurrent;
using MemoryWalk.Platform.Desktop;

namespace MemoryWalk.Platform.Tests.Desktop;

/// <summary>
/// One window shared by every window test. Raylib keeps one window per process and its GL context
/// belongs to the thread that opened it, so all work on it runs on one thread of our own.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 270;
    public const int Height = 480;

    private readonly BlockingCollection<Action> _work = [];
    private readonly Thread _thread;
    private DesktopHost? _host;

    public WindowFixture()
    {
        _thread = new Thread(() =>
        {
            foreach (var work in _work.GetConsumingEnumerable()) work();
        }) { IsBackground = true, Name = "Window" };
        _thread.Start();
    }

    /// <summary>Runs <paramref name="work"/> on the window's thread, opening the window the first time.</summary>
    public T OnWindow<T>(Func<DesktopHost, T> work)
    {
        var done = new TaskCompletionSource<T>();
        _work.Add(() =>
        {
            try
            {
                _host ??= new DesktopHost(new DesktopHostOptions { Width = Width, Height = Height, TargetFps = 0, KeepLastFrame = true });
                done.SetResult(work(_host));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        _work.Add(() => _host?.Dispose());
        _work.CompleteAdding();
        _thread.Join();
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}

/// <summary>A test that opens a real window: skipped, not failed, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayAvailable()) Skip = NoDisplay;
    }

    public const string NoDisplay = "No display: DISPLAY is not set. Run the tests under xvfb-run to open a window.";

    public static bool DisplayAvailable() =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}

/// <summary>A table of window tests, skipped where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.DisplayAvailable()) Skip = WindowFactAttribute.NoDisplay;
    }
}

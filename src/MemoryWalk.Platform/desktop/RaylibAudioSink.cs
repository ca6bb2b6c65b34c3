using MemoryWalk.Platform.Device;
using Raylib_cs;

namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// Speech through Raylib's audio device, streamed from the WAV file so a long reading starts at
/// once. One per process; create and use it on the main thread.
/// </summary>
public sealed class RaylibAudioSink : IAudioSink, IDisposable
{
    private Music _music;
    private bool _loaded;
    private bool _paused;

    private RaylibAudioSink() { }

    /// <summary>The audio device, or null where there is none (a server, a virtual screen).</summary>
    public static RaylibAudioSink? TryOpen()
    {
        if (!HasSoundSystem()) return null;
        // A failed open is the caller's one warning, not Raylib's own lines.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioSink() : null;
    }

    /// <summary>
    /// Whether Linux has a sound card or a sound server to talk to. Without either, opening the
    /// device only fills the console with the sound library's complaints.
    /// </summary>
    private static bool HasSoundSystem()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public bool IsHeard => true;

    public bool IsFinished => _loaded && !_paused && !Raylib.IsMusicStreamPlaying(_music);

    public void Play(string wavPath)
    {
        Unload();
        var music = Raylib.LoadMusicStream(wavPath);
        if (!Raylib.IsMusicValid(music)) throw new InvalidDataException($"The audio device cannot play {Path.GetFileName(wavPath)}.");
        music.Looping = false;
        _music = music;
        _loaded = true;
        _paused = false;
        Raylib.PlayMusicStream(_music);
    }

    public void Pause()
    {
        if (!_loaded) return;
        Raylib.PauseMusicStream(_music);
        _paused = true;
    }

    public void Resume()
    {
        if (!_loaded) return;
        Raylib.ResumeMusicStream(_music);
        _paused = false;
    }

    public void Stop() => Unload();

    public void Update(float deltaSeconds)
    {
        if (_loaded) Raylib.UpdateMusicStream(_music);
    }

    public void Dispose()
    {
        Unload();
        Raylib.CloseAudioDevice();
    }

    private void Unload()
    {
        if (!_loaded) return;
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
        _loaded = false;
    }
}

using MemoryWalk.Platform.Device;
using Raylib_cs;

namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// Speech through Raylib's audio device: an audio stream fed with the clip's samples as they come
/// in, one buffer at a time, so a reading plays from its first samples. One per process; create
/// and use it on the main thread.
/// </summary>
public sealed unsafe class RaylibAudioSink : IAudioSink, IDisposable
{
    // Each of the stream's two buffers holds half of what a clip has in before it is played, so
    // both are full from the start; a buffer is only handed over part-filled at the end, since
    // the device fills the rest with silence.
    private const double BufferSeconds = SpeechClip.StartSeconds / 2;

    private AudioStream _stream;
    private SpeechClip? _clip;
    private byte[] _buffer = [];
    private int _bufferFrames;
    private bool _paused;
    private double _played;
    private double? _endsAt;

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

    /// <summary>What was handed to the device, less what its two buffers still hold.</summary>
    public double Position => _clip is null ? 0 : Math.Max(0, _clip.TakenSeconds - 2 * BufferSeconds);

    public bool IsFinished => _clip is not null && _endsAt is { } end && _played >= end;

    public void Play(SpeechClip clip, double from = 0)
    {
        Unload();
        var format = clip.Format;
        _bufferFrames = Math.Max(1, (int)(format.SampleRate * BufferSeconds));
        Raylib.SetAudioStreamBufferSizeDefault(_bufferFrames);
        _stream = Raylib.LoadAudioStream((uint)format.SampleRate, (uint)format.BitsPerSample, (uint)format.Channels);
        if (!Raylib.IsAudioStreamValid(_stream)) throw new InvalidDataException("The audio device cannot play this speech.");
        if (_buffer.Length < _bufferFrames * format.FrameBytes) _buffer = new byte[_bufferFrames * format.FrameBytes];
        _clip = clip;
        _paused = false;
        _played = 0;
        _endsAt = null;
        // A clip played again (a reading held under a phrase) is taken from the place asked, not from where it was left.
        clip.Seek(from - clip.TakenSeconds);
        Feed();
        Raylib.PlayAudioStream(_stream);
    }

    public void Pause()
    {
        if (_clip is null) return;
        Raylib.PauseAudioStream(_stream);
        _paused = true;
    }

    public void Resume()
    {
        if (_clip is null) return;
        Raylib.ResumeAudioStream(_stream);
        _paused = false;
    }

    public void Stop() => Unload();

    /// <summary>From where the next buffer starts: what the device holds (0.2 s) still plays first.</summary>
    public void Skip(double seconds)
    {
        if (_clip is null) return;
        _clip.Seek(seconds);
        _endsAt = null;
    }

    public void Update(float deltaSeconds)
    {
        if (_clip is null) return;
        if (!_paused) _played += deltaSeconds;
        Feed();
    }

    public void Dispose()
    {
        Unload();
        Raylib.CloseAudioDevice();
    }

    /// <summary>Hands the device every buffer it has done with, while the clip has samples for it.</summary>
    private void Feed()
    {
        var clip = _clip!;
        var bytes = _bufferFrames * clip.Format.FrameBytes;
        while (_endsAt is null && Raylib.IsAudioStreamProcessed(_stream))
        {
            if (clip.Available < bytes && !clip.IsComplete) return;
            var count = clip.Take(_buffer.AsSpan(0, bytes));
            if (count > 0)
            {
                fixed (byte* samples = _buffer) Raylib.UpdateAudioStream(_stream, samples, count / clip.Format.FrameBytes);
            }
            // The last samples are in the device's two buffers at most: the clip ends when they have played.
            if (clip.IsComplete && clip.Available == 0) _endsAt = _played + 2 * BufferSeconds;
        }
    }

    private void Unload()
    {
        if (_clip is null) return;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _clip = null;
    }
}

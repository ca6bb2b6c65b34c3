using MemoryWalk.Platform.IO;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// Playback without an audio device: a clip lasts as long as its WAV says, in the frames' time,
/// so whatever follows a reading (its end, a pause) behaves as on a speaker.
/// </summary>
public sealed class SilentAudioSink : IAudioSink
{
    private double _length;
    private double _played;
    private bool _loaded;
    private bool _paused;

    public bool IsHeard => false;

    public bool IsFinished => _loaded && _played >= _length;

    /// <summary>Seconds of the clip played so far.</summary>
    public double Position => _played;

    public void Play(string wavPath)
    {
        _length = WavHeader.Read(wavPath).Seconds;
        _played = 0;
        _loaded = true;
        _paused = false;
    }

    public void Pause() => _paused = true;

    public void Resume() => _paused = false;

    public void Stop() => _loaded = false;

    public void Update(float deltaSeconds)
    {
        if (_loaded && !_paused) _played = Math.Min(_length, _played + deltaSeconds);
    }
}

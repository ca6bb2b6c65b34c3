namespace MemoryWalk.Platform.Device;

/// <summary>
/// Playback without an audio device: a clip lasts as long as its samples, in the frames' time, so
/// whatever follows a reading (its end, a pause) behaves as on a speaker.
/// </summary>
public sealed class SilentAudioSink : IAudioSink
{
    private SpeechClip? _clip;
    private double _played;
    private bool _paused;

    public bool IsHeard => false;

    public bool IsFinished => _clip is { IsComplete: true } clip && _played >= clip.Seconds;

    public double Position => _played;

    public void Play(SpeechClip clip, double from = 0)
    {
        _clip = clip;
        _played = Math.Clamp(from, 0, clip.Seconds);
        _paused = false;
    }

    public void Pause() => _paused = true;

    public void Resume() => _paused = false;

    public void Stop() => _clip = null;

    public void Skip(double seconds)
    {
        if (_clip is { } clip) _played = Math.Clamp(_played + seconds, 0, clip.Seconds);
    }

    public void Update(float deltaSeconds)
    {
        // Samples that have not come yet cannot be played: as on a speaker, the reading waits for them.
        if (_clip is { } clip && !_paused) _played = Math.Min(clip.Seconds, _played + deltaSeconds);
    }
}

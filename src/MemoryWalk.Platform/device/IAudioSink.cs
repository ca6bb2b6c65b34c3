namespace MemoryWalk.Platform.Device;

/// <summary>Plays one reading at a time, from its first samples on while the rest comes in, on the main thread.</summary>
public interface IAudioSink
{
    /// <summary>False where nothing comes out of a speaker.</summary>
    bool IsHeard { get; }

    /// <summary>The clip is complete and has played to its end.</summary>
    bool IsFinished { get; }

    /// <summary>Starts the clip <paramref name="from"/> seconds in (within what has come in), in place of anything playing.</summary>
    void Play(SpeechClip clip, double from = 0);

    void Pause();

    void Resume();

    void Stop();

    /// <summary>Seconds of the clip heard so far.</summary>
    double Position { get; }

    /// <summary>Goes this many seconds back (negative) or on in the clip, within what has come in.</summary>
    void Skip(double seconds);

    /// <summary>Once a frame: keeps the sound going with the samples that came in.</summary>
    void Update(float deltaSeconds);
}

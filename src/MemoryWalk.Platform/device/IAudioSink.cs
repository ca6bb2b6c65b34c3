namespace MemoryWalk.Platform.Device;

/// <summary>Plays one WAV file at a time, on the main thread.</summary>
public interface IAudioSink
{
    /// <summary>False where nothing comes out of a speaker.</summary>
    bool IsHeard { get; }

    /// <summary>The file has played to its end.</summary>
    bool IsFinished { get; }

    /// <summary>Starts the file from its beginning, in place of anything playing; an unreadable file throws.</summary>
    void Play(string wavPath);

    void Pause();

    void Resume();

    void Stop();

    /// <summary>Once a frame: keeps the sound going.</summary>
    void Update(float deltaSeconds);
}

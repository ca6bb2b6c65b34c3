namespace MemoryWalk.Platform.Device;

/// <summary>Turns text into speech in a WAV file. Called off the main thread.</summary>
public interface ISpeechSynthesizer
{
    /// <summary>The synthesiser's name for the voice that reads <paramref name="language"/>; part of the cache key.</summary>
    string VoiceFor(TextLanguage language);

    /// <summary>Writes <paramref name="text"/> spoken in <paramref name="voice"/> to a new WAV file at <paramref name="wavPath"/>.</summary>
    Task WriteWavAsync(string text, string voice, string wavPath, CancellationToken cancellation);
}

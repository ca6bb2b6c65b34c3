namespace MemoryWalk.Platform.Device;

/// <summary>Turns text into speech, a WAV stream that comes as it is made. Called off the main thread.</summary>
public interface ISpeechSynthesizer
{
    /// <summary>The synthesiser's name for the voice that reads <paramref name="language"/>; part of the cache key.</summary>
    string VoiceFor(TextLanguage language);

    /// <summary>
    /// Starts speaking <paramref name="text"/> in <paramref name="voice"/> at <paramref name="wordsPerMinute"/>: the WAV comes out of the
    /// stream as it is made. The stream ends when the synthesiser has finished; a read throws an
    /// <see cref="IOException"/> when it failed. Disposing the stream ends the synthesis.
    /// </summary>
    Stream Speak(string text, string voice, int wordsPerMinute = EspeakSynthesizer.WordsPerMinute);
}

using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// Puts the speech player, and the announcer of short phrases beside it, into a scene, on a node
/// of its own: through speech-dispatcher where it answers (one info line says which is used),
/// otherwise espeak-ng with its WAVs kept in the data folder. Without a synthesiser there is no player (and one warning says why); without an audio
/// device the player runs silently (and one warning says so, when a reading is first asked for:
/// a run that reads nothing aloud has nothing to be warned of).
/// </summary>
public static class SpeechServices
{
    public const string NodeName = "Speech";

    /// <param name="openAudio">Opens the audio device; null where there is none. Called only when there is a synthesiser.</param>
    /// <param name="dispatcherSocket">speech-dispatcher's socket, tried first; null to speak with espeak-ng alone.</param>
    public static SpeechPlayer? AddTo(Scene scene, string dataFolder, ISpeechSynthesizer? synthesizer, Func<IAudioSink?> openAudio, string? dispatcherSocket = null)
    {
        if (synthesizer is null)
        {
            scene.Log.Warning("espeak-ng is not installed, so the Listen control is hidden: install the espeak-ng package to have the texts read aloud.");
            return null;
        }
        var dispatcher = SpeechDispatcher.Connect(dispatcherSocket, out var why);
        // One that is there but does not answer is a fault; one that is not there is the usual case.
        if (dispatcher is null && dispatcherSocket is not null && File.Exists(dispatcherSocket)) scene.Log.Warning(why + ": reading aloud with espeak-ng instead.");
        scene.Log.Info(dispatcher is not null
            ? $"Reading aloud through speech-dispatcher at {dispatcher.Address}, in the voice, rate and volume chosen there."
            : "Reading aloud with espeak-ng.");
        var sink = openAudio();
        var node = scene.CreateNode(NodeName);
        var player = node.AddComponent(new SpeechPlayer
        {
            synthesizer = synthesizer,
            cache = new SpeechCache(dataFolder),
            sink = sink ?? new SilentAudioSink(),
            unheardWarning = sink is null ? "No audio device: the Listen control works, but nothing will be heard." : null,
            dispatcher = dispatcher,
        });
        // After the player, so it sees a reading's end in the frame it ends.
        node.AddComponent(new SpeechAnnouncer { player = player });
        return player;
    }
}

namespace Gantrel.Platform.Desktop.Speech;


/// <summary>Settings of the desktop speech recognizer. The defaults fit Debian's pocketsphinx packages.</summary>
public sealed record DesktopSpeechOptions
{
    /// <summary>Where Debian's pocketsphinx-en-us installs the US English model.</summary>
    public const string DEBIAN_MODEL_FOLDER = "/usr/share/pocketsphinx/model/en-us";

    /// <summary>The pocketsphinx library, by file name (searched the usual way) or path.</summary>
    public string Library { get; init; } = "libpocketsphinx.so.3";

    /// <summary>Folder of the acoustic model (mdef, means, variances, …).</summary>
    public string AcousticModel { get; init; } = Path.Combine(DEBIAN_MODEL_FOLDER, "en-us");

    public string LanguageModel { get; init; } = Path.Combine(DEBIAN_MODEL_FOLDER, "en-us.lm.bin");

    public string Dictionary { get; init; } = Path.Combine(DEBIAN_MODEL_FOLDER, "cmudict-en-us.dict");

    /// <summary>
    /// Recorded speech to recognise instead of the microphone: a WAV file (16-bit PCM, mono, 16000 Hz)
    /// or headerless samples of that kind in a ".raw" or ".pcm" file. Null: the capture device.
    /// </summary>
    public string? AudioFile { get; init; }

    /// <summary>Feed the audio file as fast as a microphone would deliver it (true), or as fast as it can be decoded.</summary>
    public bool AudioFileInRealTime { get; init; } = true;

    /// <summary>The ALSA capture device; "default" follows the system's sound settings (PulseAudio included).</summary>
    public string CaptureDevice { get; init; } = "default";

    /// <summary>How long a pause after speech ends the utterance.</summary>
    public TimeSpan EndOfSpeechSilence { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>How long to listen for speech to begin before giving up with a failure.</summary>
    public TimeSpan NoSpeechTimeout { get; init; } = TimeSpan.FromSeconds(8);
}

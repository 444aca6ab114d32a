using System.Globalization;
using System.Runtime.InteropServices;

namespace Gantrel.Platform.Desktop.Speech;


/// <summary>
/// A pocketsphinx decoder with a loaded model, fed 16 kHz mono 16-bit samples one utterance at a
/// time. Not thread-safe: one thread uses it at a time.
/// </summary>
internal sealed unsafe class PocketSphinxDecoder : IDisposable
{
    /// <summary>The rate the US English model was trained on.</summary>
    public const int SampleRate = 16000;

    // The library's front end computes 100 feature frames a second by default.
    private const int FramesPerSecond = 100;

    private readonly PocketSphinxLibrary _library;
    private readonly IntPtr[] _arguments;
    private IntPtr _decoder;
    private bool _inUtterance;

    private PocketSphinxDecoder(PocketSphinxLibrary library, IntPtr decoder, IntPtr[] arguments)
    {
        _library = library;
        _decoder = decoder;
        _arguments = arguments;
    }

    /// <summary>
    /// Why the library or the model cannot be used, or null when both are in place. Cheap: looks at
    /// files only, loads nothing but the library.
    /// </summary>
    public static string? FindProblem(DesktopSpeechOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (PocketSphinxLibrary.TryLoad(options.Library, out var problem) == null)
        {
            return problem;
        }
        const string package = "install the Debian package pocketsphinx-en-us or set the model paths in the speech options";
        if (!Directory.Exists(options.AcousticModel))
        {
            return $"the acoustic model folder \"{options.AcousticModel}\" does not exist; {package}";
        }
        foreach (var part in new[] { "mdef", "means", "variances", "transition_matrices" })
        {
            if (!File.Exists(Path.Combine(options.AcousticModel, part)))
            {
                return $"the acoustic model folder \"{options.AcousticModel}\" has no file \"{part}\"; {package}";
            }
        }
        if (!File.Exists(options.LanguageModel))
        {
            return $"the language model \"{options.LanguageModel}\" does not exist; {package}";
        }
        if (!File.Exists(options.Dictionary))
        {
            return $"the pronunciation dictionary \"{options.Dictionary}\" does not exist; {package}";
        }
        return null;
    }

    /// <summary>Loads the model; fails with a message that says what is missing or broken.</summary>
    public static PocketSphinxDecoder Load(DesktopSpeechOptions options)
    {
        var problem = FindProblem(options);
        if (problem != null)
        {
            throw new SpeechEngineUnavailableException(problem);
        }
        var library = PocketSphinxLibrary.TryLoad(options.Library, out _)!;
        var silenceFrames = Math.Max(1, (int)Math.Round(options.EndOfSpeechSilence.TotalSeconds * FramesPerSecond));
        var argv = new[]
        {
            "gantrel",
            "-hmm", options.AcousticModel,
            "-lm", options.LanguageModel,
            "-dict", options.Dictionary,
            "-samprate", SampleRate.ToString(CultureInfo.InvariantCulture),
            "-vad_postspeech", silenceFrames.ToString(CultureInfo.InvariantCulture),
        };
        // The parsed configuration may point into these strings, so they live as long as the decoder.
        var arguments = argv.Select(Marshal.StringToCoTaskMemUTF8).ToArray();
        IntPtr config;
        fixed (IntPtr* argvPointer = arguments)
        {
            config = library.cmd_ln_parse_r(IntPtr.Zero, library.ps_args(), arguments.Length, argvPointer, 1);
        }
        if (config == IntPtr.Zero)
        {
            FreeArguments(arguments);
            throw new SpeechEngineUnavailableException("pocketsphinx rejected the decoder settings " + string.Join(' ', argv.Skip(1)));
        }
        var decoder = library.ps_init(config);
        // The decoder keeps its own reference to the configuration.
        library.cmd_ln_free_r(config);
        if (decoder == IntPtr.Zero)
        {
            FreeArguments(arguments);
            throw new SpeechEngineUnavailableException(
                $"pocketsphinx could not load the model (\"{options.AcousticModel}\", \"{options.LanguageModel}\", \"{options.Dictionary}\"); the files may be damaged; reinstall the Debian package pocketsphinx-en-us");
        }
        return new PocketSphinxDecoder(library, decoder, arguments);
    }

    public void StartUtterance()
    {
        ThrowIfDisposed();
        if (_inUtterance)
        {
            EndUtterance();
        }
        Check(_library.ps_start_utt(_decoder), "start an utterance");
        _inUtterance = true;
    }

    /// <summary>Decodes the samples; true while the voice activity detector hears speech.</summary>
    public bool Process(ReadOnlySpan<short> samples)
    {
        ThrowIfDisposed();
        if (!_inUtterance)
        {
            throw new InvalidOperationException("Call StartUtterance before feeding audio to the decoder.");
        }
        fixed (short* data = samples)
        {
            Check(_library.ps_process_raw(_decoder, data, (nuint)samples.Length, 0, 0), "decode audio");
        }
        return _library.ps_get_in_speech(_decoder) != 0;
    }

    /// <summary>Ends the utterance; the best hypothesis, or "" when nothing was recognised.</summary>
    public string EndUtterance()
    {
        ThrowIfDisposed();
        if (!_inUtterance)
        {
            return "";
        }
        _inUtterance = false;
        Check(_library.ps_end_utt(_decoder), "end the utterance");
        int score;
        var hypothesis = _library.ps_get_hyp(_decoder, &score);
        return hypothesis == IntPtr.Zero ? "" : (Marshal.PtrToStringUTF8(hypothesis) ?? "").Trim();
    }

    public void Dispose()
    {
        if (_decoder == IntPtr.Zero)
        {
            return;
        }
        _library.ps_free(_decoder);
        _decoder = IntPtr.Zero;
        FreeArguments(_arguments);
    }

    private static void FreeArguments(IntPtr[] arguments)
    {
        foreach (var argument in arguments)
        {
            Marshal.FreeCoTaskMem(argument);
        }
    }

    private static void Check(int result, string what)
    {
        if (result < 0)
        {
            throw new InvalidOperationException($"pocketsphinx could not {what} (error {result}).");
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_decoder == IntPtr.Zero, this);
}

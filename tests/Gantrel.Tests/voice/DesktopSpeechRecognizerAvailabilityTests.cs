/*
 * Checks that a desktop recognizer whose library or model files are missing turns unsupported,
 * fails a session already started and logs one helpful warning. Each case spoils one option,
 * obtains the recognizer through the factory, starts a session and then steps the engine once. The
 * plug-in registry and the log event are static, so the constructor and Dispose clear and detach
 * them around each case.
 */
namespace Gantrel.Tests.Voice;

using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.Platform;
using Gantrel.Platform.Desktop.Speech;
using Gantrel.Voice;

public sealed class DesktopSpeechRecognizerAvailabilityTests : IDisposable
{
    private readonly EngineHost _engine = EngineHost.CreateHeadless();
    private readonly List<string> _warnings = new();
    private DesktopSpeechRecognizer? _plugin;

    public DesktopSpeechRecognizerAvailabilityTests()
    {
        PluginRegistry.Clear();
        Log.MessageLogged += RecordWarning;
    }

    public void Dispose()
    {
        _plugin?.Dispose();
        Log.MessageLogged -= RecordWarning;
        PluginRegistry.Clear();
        _engine.Dispose();
    }

    [Theory]
    [InlineData("library", "libgantrel-missing.so.3", "libpocketsphinx3")]
    [InlineData("acoustic model", "/nonexistent/en-us", "pocketsphinx-en-us")]
    [InlineData("language model", "/nonexistent/en-us.lm.bin", "pocketsphinx-en-us")]
    [InlineData("dictionary", "/nonexistent/cmudict-en-us.dict", "pocketsphinx-en-us")]
    public void WithoutTheLibraryOrModelTheRecognizerBecomesUnsupported(string missing, string value, string package)
    {
        var options = missing switch
        {
            "library" => new DesktopSpeechOptions { Library = value },
            "acoustic model" => new DesktopSpeechOptions { AcousticModel = value },
            "language model" => new DesktopSpeechOptions { LanguageModel = value },
            _ => new DesktopSpeechOptions { Dictionary = value },
        };
        // Keeps the plug-in the factory creates, so that Dispose can release it.
        PluginRegistry.SpeechRecognizers = name => _plugin = new DesktopSpeechRecognizer(name, options);
        var recognizer = SpeechRecognizerFactory.GetInstance();
        // Started before the news arrives: the session must still end.
        var session = recognizer.StartRecognition();
        var failed = false;
        // Subscribing after the start is early enough because the failure is expected during the
        // engine step, not inside StartRecognition.
        session.Failed += (_, _) => failed = true;

        _engine.Step();

        Assert.True(failed);
        Assert.Equal(SpeechRecognizerStatus.Unsupported, recognizer.GetStatus());
        // One missing part must give one message, which names both the configured value and the
        // package to install.
        var warning = Assert.Single(_warnings);
        Assert.Contains(value, warning);
        Assert.Contains(package, warning);
    }

    private void RecordWarning(LogLevel level, string message)
    {
        // Errors are collected as well, so the single-entry check also rules out an error logged
        // beside the warning.
        if (level != LogLevel.Info)
        {
            _warnings.Add(message);
        }
    }
}

/*
 * Runs recognition through a configured ALSA device and checks how an unknown device is reported.
 * The constructor writes an ALSA configuration to a temporary folder and points the native
 * environment at it, which must happen before a recognizer opens the device. CreateRecognizer then
 * installs a plug-in factory in the static PluginRegistry, and the tests step the engine until an
 * answer comes. Dispose puts the variable back and clears the registry.
 */
using System.Runtime.InteropServices;

namespace Gantrel.IntegrationTests.Voice;

using Gantrel.Engine.Core;
using Gantrel.Platform;
using Gantrel.Platform.Desktop.Speech;
using Gantrel.Voice;

/// <summary>
/// Recognition from an ALSA capture device. The device is ALSA's own "file" plug-in, which records from
/// a recording instead of a microphone, so the real capture path runs on a machine without sound hardware.
/// </summary>
public sealed partial class CaptureDeviceTests : IDisposable
{
    /// <summary>
    /// Used both in the configuration file and as the CaptureDevice option; the two must agree for
    /// ALSA to find the device.
    /// </summary>
    private const string Device = "gantrel_recorded_speech";
    private const string ConfigVariable = "ALSA_CONFIG_PATH";

    private readonly EngineHost _engine = EngineHost.CreateHeadless();
    private readonly string _folder = Directory.CreateTempSubdirectory("gantrel-alsa-").FullName;
    /// <summary>
    /// Read by the field initializer, before the constructor's body changes the variable. Null
    /// means it was not set.
    /// </summary>
    private readonly string? _previousConfig = Environment.GetEnvironmentVariable(ConfigVariable);
    private readonly List<DesktopSpeechRecognizer> _plugins = new();

    public CaptureDeviceTests()
    {
        PluginRegistry.Clear();
        var config = Path.Combine(_folder, "asound.conf");
        // Reads take their data from infile, while the "null" slave takes the place of sound
        // hardware.
        File.WriteAllText(config, $$"""
            pcm.{{Device}} {
                type file
                slave.pcm "null"
                file "/dev/null"
                infile "{{SpeechTestData.GoForward}}"
                format "raw"
            }
            """);
        // ALSA reads the variable with getenv, which does not see .NET's own copy of the environment.
        SetNativeEnvironment(ConfigVariable, "/usr/share/alsa/alsa.conf:" + config);
    }

    public void Dispose()
    {
        // The plug-ins go before the configuration folder and the engine that they may still be
        // using.
        foreach (var plugin in _plugins)
        {
            plugin.Dispose();
        }
        // A variable that was unset before is removed again, because an empty value would not be
        // the same as none.
        if (_previousConfig == null)
        {
            UnsetEnvironment(ConfigVariable);
        }
        else
        {
            SetNativeEnvironment(ConfigVariable, _previousConfig);
        }
        PluginRegistry.Clear();
        _engine.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [SpeechFact]
    public void RecognisesSpeechFromTheCaptureDevice()
    {
        SpeechTestData.RequireInstalled();
        var recognizer = CreateRecognizer(Device);
        Assert.Equal(SpeechRecognizerStatus.Available, recognizer.GetStatus());

        var session = recognizer.StartRecognition();
        string? outcome = null;
        session.Finished += (_, e) => outcome = "finished:" + e.Value;
        session.Failed += (_, _) => outcome = "failed";

        // 6000 steps of 10 ms make the minute named in the message.
        Assert.True(_engine.StepUntil(() => outcome != null, 6000, TimeSpan.FromMilliseconds(10)), "No answer within a minute.");
        Assert.Equal("finished:" + SpeechTestData.GoForwardText, outcome);
    }

    [SpeechFact]
    public void ADeviceThatCannotRecordMeansNoPermission()
    {
        SpeechTestData.RequireInstalled();
        var recognizer = CreateRecognizer("gantrel_no_such_device");

        Assert.Equal(SpeechRecognizerStatus.InsufficientPermissions, recognizer.GetStatus());
        // A counter, not a flag, so that a callback that runs twice also fails the test.
        var completed = 0;
        recognizer.RequestPermission(() => completed++);
        _engine.Step();
        Assert.Equal(1, completed);
    }

    private ISpeechRecognizer CreateRecognizer(string device)
    {
        // Replaces the registered factory before the recognizer is requested, and keeps each
        // plug-in made so that Dispose can release it.
        PluginRegistry.SpeechRecognizers = name =>
        {
            var plugin = new DesktopSpeechRecognizer(name, new DesktopSpeechOptions { CaptureDevice = device });
            _plugins.Add(plugin);
            return plugin;
        };
        return SpeechRecognizerFactory.GetInstance();
    }

    private static void SetNativeEnvironment(string name, string value)
    {
        // The last argument, 1, makes setenv overwrite an existing value; any result but 0 means
        // failure.
        if (setenv(name, value, 1) != 0)
        {
            throw new InvalidOperationException($"setenv({name}) failed.");
        }
    }

    private static void UnsetEnvironment(string name) => unsetenv(name);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}

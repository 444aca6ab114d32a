/*
 * Tests the Android speech recognizer with a fake plug-in in place of the device's. The factory
 * makes a scene object holding the recognizer, which obtains its plug-in from a registry that the
 * constructor points at the fake. Calls go from recognizer or session to the plug-in, and answers
 * come back as messages addressed by object and method name, followed by one engine step. The
 * registry and the log event are shared static state, so they are set up for each test and undone
 * after it.
 */
namespace Gantrel.Tests.Voice;

using Gantrel.Engine.Core;
using Gantrel.Engine.Scheduling;
using Gantrel.Engine.Services;
using Gantrel.Platform;
using Gantrel.Voice;

public sealed class AndroidSpeechRecognizerTests : IDisposable
{
    /// <summary>
    /// These four are method names on the recognizer, used as text when a message is sent. The
    /// compiler does not tie them to the methods, so renaming one there means changing it here too.
    /// </summary>
    private const string Finished = "HandleSpeechRecognitionFinished";
    private const string Failed = "HandleSpeechRecognitionFailed";
    private const string Unavailable = "HandleSpeechRecognitionUnavailable";
    private const string PermissionComplete = "HandlePermissionRequestComplete";

    /// <summary>
    /// A field initializer, so the engine exists before the constructor body runs and before a test
    /// asks the factory for its scene object.
    /// </summary>
    private readonly EngineHost _engine = EngineHost.CreateHeadless();
    private readonly List<FakeSpeechRecognizerPlugin> _plugins = new();
    private readonly List<string> _warnings = new();

    public AndroidSpeechRecognizerTests()
    {
        // The registry is static, so whatever an earlier test left there is removed before the
        // fake is registered.
        PluginRegistry.Clear();
        PluginRegistry.SpeechRecognizers = name =>
        {
            var plugin = new FakeSpeechRecognizerPlugin(name);
            _plugins.Add(plugin);
            return plugin;
        };
        Log.MessageLogged += RecordWarning;
    }

    public void Dispose()
    {
        // The log event is static as well; without this, a finished test would go on collecting
        // messages from later ones.
        Log.MessageLogged -= RecordWarning;
        PluginRegistry.Clear();
        _engine.Dispose();
    }

    /// <summary>
    /// Fails unless exactly one plug-in has been created, so each use repeats that check. It can
    /// only be read after the factory has been called.
    /// </summary>
    private FakeSpeechRecognizerPlugin Plugin => Assert.Single(_plugins);

    [Fact]
    public void FactoryCreatesTheSceneObjectAndOnePlugInThatCallsItBack()
    {
        var recognizer = SpeechRecognizerFactory.GetInstance();

        var sceneObject = SceneObject.Find("SpeechRecognizer");
        Assert.NotNull(sceneObject);
        Assert.Same(recognizer, sceneObject.GetComponent<AndroidSpeechRecognizer>());
        Assert.Equal("SpeechRecognizer", Plugin.ObjectName);

        ((AndroidSpeechRecognizer)recognizer).Init();
        Assert.Single(_plugins);
    }

    [Theory]
    [InlineData(true, false, SpeechRecognizerStatus.Available)]
    [InlineData(false, false, SpeechRecognizerStatus.InsufficientPermissions)]
    [InlineData(true, true, SpeechRecognizerStatus.Unsupported)]
    [InlineData(false, true, SpeechRecognizerStatus.Unsupported)]
    public void StatusFollowsThePermissionUntilThePlugInReportsRecognitionUnavailable(
        bool permissionGranted, bool unavailableReported, SpeechRecognizerStatus expected)
    {
        var recognizer = SpeechRecognizerFactory.GetInstance();
        // Set after the recognizer was created, and changed again below: the status is worked out
        // from the plug-in's permission at each call and not remembered.
        Plugin.PermissionGranted = permissionGranted;
        if (unavailableReported)
        {
            Callback(Unavailable);
        }

        Assert.Equal(expected, recognizer.GetStatus());
        // Nothing brings an unsupported recognizer back.
        Plugin.PermissionGranted = true;
        // Granting the permission turns InsufficientPermissions into Available, but a reported
        // unavailability outranks it.
        Assert.Equal(unavailableReported ? SpeechRecognizerStatus.Unsupported : SpeechRecognizerStatus.Available, recognizer.GetStatus());
    }

    [Theory]
    [InlineData("RequestPermission")]
    [InlineData("StartRecognition")]
    public void CallsOnAnUnsupportedRecognizerFailWithoutReachingThePlugIn(string call)
    {
        var recognizer = SpeechRecognizerFactory.GetInstance();
        Callback(Unavailable);

        // Both operations must throw before they touch the plug-in, so its call list is checked as
        // well as the message.
        var error = Assert.Throws<NotSupportedException>(() =>
        {
            if (call == "RequestPermission")
            {
                recognizer.RequestPermission(() => { });
            }
            else
            {
                recognizer.StartRecognition();
            }
        });

        Assert.Equal("Speech recognition is not supported on this device.", error.Message);
        Assert.DoesNotContain("requestPermission", Plugin.Calls);
        Assert.DoesNotContain("startRecognition", Plugin.Calls);
    }

    [Fact]
    public void MessagesNameTheAppAndTellTheUserWhatToDo()
    {
        var recognizer = SpeechRecognizerFactory.GetInstance();

        Assert.Equal(
            "To use voice control, please grant the app permission to access the microphone.<ul><li>Go to the Android <i>Settings</i> app and navigate to <i>Apps & notifications</i> → <i>Gantrel</i> → <i>Permissions</i></li><li>Toggle the <i>Microphone</i> permission on</li></ul>",
            recognizer.GetInsufficientPermissionsMessage());
        Assert.Equal("Sorry, but speech recognition is temporarily unavailable.", recognizer.GetTemporarilyUnavailableMessage());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PermissionCallbackRunsOnceWhenTheRequestCompletesWhateverTheAnswer(bool granted)
    {
        var recognizer = SpeechRecognizerFactory.GetInstance();
        Plugin.PermissionGranted = false;
        var calls = 0;

        // The request only stores the callback and asks the plug-in; the count is still 0 until
        // the completion message arrives.
        recognizer.RequestPermission(() => calls++);
        Assert.Contains("requestPermission", Plugin.Calls);
        Assert.Equal(0, calls);

        Plugin.PermissionGranted = granted;
        Callback(PermissionComplete);
        Assert.Equal(1, calls);

        // A second completion finds no waiting callback, so the count stays at 1.
        Callback(PermissionComplete);
        Assert.Equal(1, calls);
        // The callback carries no answer. Whoever asked has to read the status afterwards to learn
        // whether the permission was granted.
        Assert.Equal(granted ? SpeechRecognizerStatus.Available : SpeechRecognizerStatus.InsufficientPermissions, recognizer.GetStatus());
    }

    [Fact]
    public void PermissionCallbackMayAskAgainAndWaitsForTheSecondAnswer()
    {
        var recognizer = SpeechRecognizerFactory.GetInstance();
        var answers = new List<string>();
        // The first callback stores another one while it is running. The recognizer therefore has
        // to let go of the old callback before invoking it; clearing afterwards would throw the
        // new one away and "second" would never be added.
        recognizer.RequestPermission(() =>
        {
            answers.Add("first");
            recognizer.RequestPermission(() => answers.Add("second"));
        });

        Callback(PermissionComplete);
        Assert.Equal(new[] { "first" }, answers);
        Callback(PermissionComplete);
        Assert.Equal(new[] { "first", "second" }, answers);
    }

    [Fact]
    public void ResultFinishesTheActiveSessionOnceAndALaterReportIsOnlyLogged()
    {
        var recognizer = SpeechRecognizerFactory.GetInstance();
        var session = recognizer.StartRecognition();
        var outcome = Record(session);
        Assert.Contains("startRecognition", Plugin.Calls);

        Callback(Finished, "go forward ten meters");
        Assert.Equal(new[] { "finished:go forward ten meters" }, outcome);

        // The result ended the session, so the two late reports reach nobody. Each leaves its own
        // warning, and the outcome list is unchanged.
        Callback(Finished, "again");
        Callback(Failed);
        Assert.Equal(new[] { "finished:go forward ten meters" }, outcome);
        Assert.Equal(new[]
        {
            "Speech recognition results were received, but there is no active session.",
            "Speech recognition error was received, but there is no active session.",
        }, _warnings);
    }

    [Fact]
    public void ResultAfterAFailureIsLoggedAndNeverDelivered()
    {
        var recognizer = SpeechRecognizerFactory.GetInstance();
        var outcome = Record(recognizer.StartRecognition());

        // A failure ends the session just as a result does, so the text that follows is not
        // delivered. The error text is not part of the recorded outcome.
        Callback(Failed, "no speech");
        Callback(Finished, "hi");

        Assert.Equal(new[] { "failed" }, outcome);
        Assert.Equal(new[] { "Speech recognition results were received, but there is no active session." }, _warnings);
    }

    [Theory]
    [InlineData(Finished, "Speech recognition results were received, but there is no active session.")]
    [InlineData(Failed, "Speech recognition error was received, but there is no active session.")]
    public void ReportsWithoutAnySessionAreLoggedAsWarnings(string callback, string warning)
    {
        SpeechRecognizerFactory.GetInstance();

        Callback(callback, "text");

        Assert.Equal(new[] { warning }, _warnings);
    }

    [Fact]
    public void OnlyTheNewestSessionGetsTheOutcome()
    {
        var recognizer = SpeechRecognizerFactory.GetInstance();
        // Starting the second recognition replaces the first session without telling it: its list
        // stays empty, with neither a result nor a failure.
        var first = Record(recognizer.StartRecognition());
        var second = Record(recognizer.StartRecognition());

        Callback(Finished, "hello");
        Callback(Failed);

        Assert.Empty(first);
        Assert.Equal(new[] { "finished:hello" }, second);
        Assert.Equal(new[] { "Speech recognition error was received, but there is no active session." }, _warnings);
    }

    [Fact]
    public void FinishStopsTheRecognitionOnlyWhileItsSessionIsTheActiveOne()
    {
        var recognizer = SpeechRecognizerFactory.GetInstance();
        var first = recognizer.StartRecognition();
        first.Finish();
        Assert.Equal(1, FinishCalls());

        var second = recognizer.StartRecognition();
        // The first session has been replaced, so its Finish must not stop the recognition that
        // now belongs to the second; the count stays at 1.
        first.Finish();
        Assert.Equal(1, FinishCalls());

        second.Finish();
        Assert.Equal(2, FinishCalls());

        Callback(Finished, "hello");
        // The result has already ended this session, so there is nothing left to stop.
        second.Finish();
        Assert.Equal(2, FinishCalls());
    }

    [Fact]
    public void ASubscriberMayStartTheNextRecognitionFromTheResult()
    {
        var recognizer = SpeechRecognizerFactory.GetInstance();
        var first = recognizer.StartRecognition();
        List<string>? next = null;
        // Starts a new session from inside the event of the old one. The recognizer must give up
        // the old session before raising the event; if it did so afterwards, it would drop the new
        // session, and "two" would end as a warning instead of a result.
        first.Finished += (_, _) => next = Record(recognizer.StartRecognition());

        Callback(Finished, "one");
        Callback(Finished, "two");

        Assert.Equal(new[] { "finished:two" }, next);
        Assert.Empty(_warnings);
    }

    private int FinishCalls() => Plugin.Calls.Count(c => c == "finish");

    // The plug-in's callbacks travel by name through the engine, as they do on the device.
    private void Callback(string method, string argument = "")
    {
        // Sends the message and steps the engine once, so that a test can check the effect right
        // after this call.
        MainThread.SendMessage("SpeechRecognizer", method, argument);
        _engine.Step();
    }

    /// <summary>
    /// Returns a list that keeps growing as the session raises its events, so it has to be called
    /// before the callbacks are sent and read after them.
    /// </summary>
    private static List<string> Record(SpeechRecognizerSession session)
    {
        var outcome = new List<string>();
        session.Finished += (_, e) => outcome.Add("finished:" + e.Value);
        session.Failed += (_, _) => outcome.Add("failed");
        return outcome;
    }

    /// <summary>
    /// Keeps everything above Info, errors included, so an empty list rules out both warnings and
    /// errors.
    /// </summary>
    private void RecordWarning(LogLevel level, string message)
    {
        if (level != LogLevel.Info)
        {
            _warnings.Add(message);
        }
    }
}

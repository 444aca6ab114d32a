/*
 * Compares typing latency in the program's own address bar with a bare text field, both living in
 * one Chromium instance. Run opens the two sides and measures them in turns, then prints
 * percentiles. Both sides extend Typist, which owns the timing loop: Measure arms an expectation,
 * calls Press, and keeps calling Idle until a frame handler reports enough change through
 * FrameInk. The two meet in a few fields guarded by one lock, and the first Measure calibrates the
 * ink threshold before anything is timed. The small classes at the end stand in for services the
 * chrome needs in order to start.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using SkiaSharp;

namespace Gantrel.Bench.Chrome;

using Gantrel.Chrome;
using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.Input;
using Gantrel.Platform;
using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.Chromium;
using Gantrel.Platform.Desktop.WebViews;
using Gantrel.Services;
using Gantrel.Voice;
using Gantrel.Windowing;

/// <summary>
/// Keystrokes typed into the chrome's address bar, from the chrome's keyboard input to the first frame
/// in the chrome's texture that shows them; beside the same keystrokes into a text field of a bare
/// Chromium page, to the arrival of its first frame showing them. Keystrokes alternate a "W" and a
/// Backspace, so that every one changes the field's ink; the caret is made transparent on both sides
/// so that its blinking is not taken for a keystroke.
/// </summary>
public sealed class ChromeBenchmark : IBenchmark
{
    private const int SIZE = 550;
    /// <summary>
    /// Keystrokes per side, split over the rounds: 60 / 2 gives 30 for each Measure call. That
    /// quotient must stay even, because a call has to end on a Backspace and leave the field empty
    /// for the next one.
    /// </summary>
    private const int SAMPLES = 60;
    private const int ROUNDS = 2;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The input's geometry is tied to BareField.Field, which holds the same box in half-scale
    /// pixels, so a change to left, top, width, border or padding has to be carried over there. The
    /// id is used to focus the field, and the near-black text colour is what Ink counts.
    /// </summary>
    private const string BARE_PAGE = """
        <!DOCTYPE html><html><head><style>
          html,body{margin:0;height:100%;background:#dcebe7;font:22px "DejaVu Sans",sans-serif}
          input{position:absolute;left:160px;top:6px;width:280px;height:48px;padding:0 12px;font:inherit;
                border:2px solid #9bb8b1;border-radius:24px;background:#fff;color:#111;caret-color:transparent;box-sizing:border-box}
        </style></head><body><input id="field" type="text"></body></html>
        """;

    /// <summary>
    /// The fixed seed makes the sequence of pauses repeat from run to run. Both sides draw from
    /// this one sequence, on the thread that runs Measure.
    /// </summary>
    private static readonly Random Phase = new(11);

    public string Name => "chrome";

    public int Run(string[] args)
    {
        // Holds the bare page and the data of both the engine and the browser, so a run starts
        // from an empty profile.
        var folder = Directory.CreateTempSubdirectory("gantrel-bench-chrome-").FullName;
        var bareUrl = Path.Combine(folder, "bare.html");
        File.WriteAllText(bareUrl, BARE_PAGE);
        Log.WriteToConsole = false;
        using var engine = EngineHost.CreateHeadless(new EngineOptions { PersistentDataPath = folder, LoadedDeviceName = "daydream" });
        using var factory = new DesktopWebViewFactory(new DesktopWebViewOptions { DataFolder = folder });
        try
        {
            var chrome = ChromeUnderTest.Open(engine, factory);
            // The factory's own browser also serves the bare page, so both sides run in the same
            // Chromium and differ only in what surrounds the page.
            var browser = factory.GetBrowserAsync().Result;
            var bare = BareField.OpenAsync(browser, new Uri(bareUrl).AbsoluteUri).Result;
            var chromeSamples = new List<double>();
            var bareSamples = new List<double>();
            // Interleaving the sides (30 chrome, 30 bare, then again) spreads a slow drift of the
            // machine over both instead of charging it to one.
            for (var round = 0; round < ROUNDS; round++)
            {
                chromeSamples.AddRange(chrome.Measure(SAMPLES / ROUNDS));
                bareSamples.AddRange(bare.Measure(SAMPLES / ROUNDS));
            }
            bare.Close();
            chrome.Dispose();

            // The invariant culture keeps a decimal point in the figures whatever the machine's
            // locale.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"chrome address bar: {chromeSamples.Count} keystrokes, min {chromeSamples.Min():0.0} ms, max {chromeSamples.Max():0.0} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bare text field: {bareSamples.Count} keystrokes, min {bareSamples.Min():0.0} ms, max {bareSamples.Max():0.0} ms, p99 {Percentiles.Of(bareSamples, 99):0.0} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"chrome: keystroke_to_pixels_p50_ms={Percentiles.Of(chromeSamples, 50):0.0} keystroke_to_pixels_p99_ms={Percentiles.Of(chromeSamples, 99):0.0} bare_keystroke_p50_ms={Percentiles.Of(bareSamples, 50):0.0}"));
            return 0;
        }
        catch (BrowserNotFoundException e)
        {
            // Only this exception type becomes exit code 1. Others, such as a TimeoutException
            // from a measurement, pass on to the caller once the cleanup below has run.
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            // The using declaration would dispose the factory only after this block, and its data
            // folder is deleted just below, so it is disposed here first. Dispose therefore runs
            // twice on this path.
            factory.Dispose();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>A pause of 20 to 60 ms, so that keystrokes land at every point of the browser's frame cycle.</summary>
    private static TimeSpan Jitter() => TimeSpan.FromMilliseconds(20 + Phase.NextDouble() * 40);

    /// <summary>Counts the dark (text) pixels of an RGBA area.</summary>
    private static int Ink(byte[] rgba, int width, (int X, int Y, int W, int H) area)
    {
        // The area must lie inside the image, since nothing is clipped here; callers see to that.
        var count = 0;
        for (var y = area.Y; y < area.Y + area.H; y++)
        {
            for (var x = area.X; x < area.X + area.W; x++)
            {
                // Four bytes per pixel, rows without padding: in an image 275 wide, pixel (87, 7)
                // starts at byte (7 * 275 + 87) * 4 = 8048.
                var i = (y * width + x) * 4;
                // Compares the sum of the three colour channels. Text of #111 gives 3 * 17 = 51
                // and counts; the bare field's border gives 155 + 184 + 177 = 516 and its white
                // fill 765, so neither does.
                if (rgba[i] + rgba[i + 1] + rgba[i + 2] < 300)
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>
    /// Waits, keystroke by keystroke, for a frame whose ink passes the midpoint between an empty field and
    /// one with a "W" (found first), in the direction the keystroke moves it.
    /// </summary>
    private abstract class Typist
    {
        /// <summary>
        /// Guards the fields below, which Measure writes and the frame handlers read and clear,
        /// possibly on another thread.
        /// </summary>
        private readonly object _gate = new();
        /// <summary>
        /// Negative until Calibrate has run; until then FrameInk records ink but completes no
        /// keystroke.
        /// </summary>
        private int _threshold = -1;
        private int _expectW = -1;
        private int _lastInk;
        /// <summary>
        /// The keystroke being waited for, or null when none is. FrameInk clears it on the first
        /// matching frame, so later frames cannot answer the same keystroke.
        /// </summary>
        private TaskCompletionSource<long>? _shown;

        /// <summary>
        /// Sends one key, "W" or "Backspace", without waiting for its effect to appear.
        /// </summary>
        protected abstract void Press(string key);

        /// <summary>
        /// Lets the side under test make progress for at least this long. Zero must be accepted and
        /// return quickly, because Measure polls with it.
        /// </summary>
        protected abstract void Idle(TimeSpan duration);

        public List<double> Measure(int count)
        {
            if (_threshold < 0)
            {
                Calibrate();
            }
            var samples = new List<double>();
            for (var i = 0; i < count; i++)
            {
                // Even samples type a W and odd ones remove it, so the ink has to cross the
                // threshold each time. This relies on the field being empty on entry.
                var typeW = i % 2 == 0;
                var shown = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
                // Armed before the key is pressed, so even the quickest frame finds its waiter. A
                // late frame still showing the previous state lies on the wrong side of the
                // threshold and is passed over.
                lock (_gate)
                {
                    _expectW = typeW ? 1 : 0;
                    _shown = shown;
                }
                // Taken before Press, so the time spent inside the input handling counts towards
                // the sample.
                var start = Stopwatch.GetTimestamp();
                Press(typeW ? "W" : "Backspace");
                var clock = Stopwatch.StartNew();
                while (!shown.Task.IsCompleted)
                {
                    if (clock.Elapsed > Timeout)
                    {
                        throw new TimeoutException("A keystroke never showed in a frame.");
                    }
                    Idle(TimeSpan.Zero);
                }
                samples.Add(Stopwatch.GetElapsedTime(start, shown.Task.Result).TotalMilliseconds);
                // Untimed, and it moves the next keystroke to another point of the frame cycle.
                Idle(Jitter());
            }
            return samples;
        }

        /// <summary>A frame arrived at <paramref name="at"/> with this much ink in the field.</summary>
        protected void FrameInk(long at, int ink)
        {
            TaskCompletionSource<long>? done = null;
            lock (_gate)
            {
                _lastInk = ink;
                // Both comparisons are strict, so ink exactly on the threshold answers neither
                // key. With a threshold of 45, a W needs 46 or more and a Backspace 44 or less.
                if (_shown != null && _threshold >= 0 && (_expectW == 1 ? ink > _threshold : ink < _threshold))
                {
                    done = _shown;
                    _shown = null;
                }
            }
            // Completed outside the lock, with the time the handler passed in, so ink counting and
            // the waiter's polling interval do not enter the sample.
            done?.TrySetResult(at);
        }

        private void Calibrate()
        {
            // Each 600 ms wait gives the frames time to catch up with the field, since LastInk
            // reports only the newest one seen.
            Idle(TimeSpan.FromMilliseconds(600));
            var empty = LastInk();
            Press("W");
            Idle(TimeSpan.FromMilliseconds(600));
            var withW = LastInk();
            Press("Backspace");
            Idle(TimeSpan.FromMilliseconds(600));
            // A smaller gap would leave too little room on either side of the midpoint, so the run
            // stops here instead of timing noise.
            if (withW - empty < 20)
            {
                throw new InvalidOperationException($"A typed W did not show in the frames (ink {empty} before, {withW} after).");
            }
            lock (_gate)
            {
                // With 10 dark pixels when empty and 90 with a W, the threshold becomes 50.
                _threshold = (empty + withW) / 2;
            }
        }

        private int LastInk()
        {
            lock (_gate)
            {
                return _lastInk;
            }
        }
    }

    /// <summary>The real chrome on the headless engine, its address bar focused, its texture watched.</summary>
    private sealed class ChromeUnderTest : Typist, IDisposable
    {
        private readonly EngineHost _engine;
        private readonly WebBrowserChrome _chrome;
        private readonly DesktopWebView _page;
        private readonly (int X, int Y, int W, int H) _field;

        private ChromeUnderTest(EngineHost engine, WebBrowserChrome chrome, DesktopWebView page, (int, int, int, int) field)
        {
            _engine = engine;
            _chrome = chrome;
            _page = page;
            _field = field;
            _page.Decoder.FramePublished += Published;
        }

        public static ChromeUnderTest Open(EngineHost engine, DesktopWebViewFactory factory)
        {
            // Filled by Recording while the chrome creates its page. The registry must be set
            // before the chrome is initialised, and exactly one view may be created, or Single
            // below throws.
            var created = new List<DesktopWebView>();
            PluginRegistry.WebViews = new Recording(factory, created);
            PluginRegistry.NativeTextures = new DesktopNativeTextureCreator();
            HeadsetRuntime.Current = new NamedHeadset();
            new SceneObject(AnalyticsTracker.ANALYTICS_CLIENT_OBJECT_NAME).AddComponent<SilentAnalytics>();
            var messages = new SilentMessages();
            var windowManager = new SceneObject("WindowManager");
            windowManager.SetActive(false);
            var voice = new VoiceService(new AnalyticsTracker(), messages, new NoSpeech());
            var system = new SystemService(new AndroidInputService(), messages, new AndroidSettingsService(), voice,
                windowManager.AddComponent<WindowManager>());
            var appConfig = new AppConfig(isDevEnvironment: false);

            var chrome = BrowserChromeTemplates.Instantiate(null);
            chrome.Init(1, 1, appConfig, system, new ViewportUi(appConfig));
            var page = created.Single();
            // The page must have announced itself before the address bar is focused, and the focus
            // must have arrived before keys are sent, or the first W could miss the field.
            Step(engine, () => chrome.IsUserInterfaceInitialized, "the chrome page announced itself");
            chrome.FocusAddressBar();
            Step(engine, () => Evaluate(page, "document.activeElement.id === 'address'") == "true", "the address bar has the focus");
            Evaluate(page, "document.getElementById('address').style.caretColor = 'transparent'");
            var r = JsonSerializer.Deserialize<float[]>(Evaluate(page,
                "(() => { const r = document.getElementById('address').getBoundingClientRect(); return [r.left, r.top, r.width, r.height]; })()"))!;
            // Inside the field's border.
            var field = ((int)r[0] + 14, (int)r[1] + 6, (int)r[2] - 28, (int)r[3] - 12);
            // The box is in page pixels and is used directly on the texture, which assumes one
            // texture pixel per page pixel. A box at (100, 10) sized 300 by 48 becomes (114, 16,
            // 272, 36).
            return new ChromeUnderTest(engine, chrome, page, field);
        }

        public void Dispose()
        {
            // Unsubscribes before the chrome is destroyed, then resets the static registries that
            // Open filled.
            _page.Decoder.FramePublished -= Published;
            SceneObject.Destroy(_chrome.SceneObject);
            PluginRegistry.Clear();
            HeadsetRuntime.Clear();
        }

        protected override void Press(string key) => _chrome.HandleKeyboardInput(key);

        protected override void Idle(TimeSpan duration)
        {
            var clock = Stopwatch.StartNew();
            // The body runs at least once, so a zero duration still steps the engine, which the
            // chrome needs to advance while Measure polls. The short spin avoids the coarser delay
            // of a sleep.
            do
            {
                _engine.Step();
                Thread.SpinWait(2000);
            }
            while (clock.Elapsed < duration);
        }

        private void Published(long arrivedAt, TextureFrame frame)
        {
            // The chrome's figure ends when a frame is published, not when it arrived, so
            // arrivedAt is left unused. The time is taken before the ink is counted.
            var now = Stopwatch.GetTimestamp();
            // Frames too small to contain the field are ignored, as Ink would read the wrong
            // pixels or run past the end of the array.
            if (frame.Width >= _field.X + _field.W && frame.Height >= _field.Y + _field.H)
            {
                FrameInk(now, Ink(frame.Pixels, frame.Width, _field));
            }
        }

        private static void Step(EngineHost engine, Func<bool> condition, string what)
        {
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                if (clock.Elapsed > Timeout)
                {
                    throw new TimeoutException($"Timed out waiting until {what}.");
                }
                engine.Step();
                Thread.Sleep(5);
            }
        }

        private static string Evaluate(DesktopWebView page, string expression)
        {
            page.Idle().Wait();
            var answer = page.Session!.SendAsync("Runtime.evaluate", new { expression, returnByValue = true }).Result;
            // Returns the value as raw JSON text: a boolean reads true, an array [100,10,300,48],
            // and a string would keep its quotes. An expression without a value gives "undefined".
            return answer.GetProperty("result").TryGetProperty("value", out var value) ? value.GetRawText() : "undefined";
        }
    }

    /// <summary>A plain page of the browser with one text field, straight over the DevTools protocol.</summary>
    private sealed class BareField : Typist
    {
        private readonly ChromiumBrowser _browser;
        private readonly string _targetId;
        private readonly DevToolsSession _session;
        // The field in the frame at half scale.
        private static readonly (int X, int Y, int W, int H) Field = (87, 7, 126, 18);

        private BareField(ChromiumBrowser browser, string targetId, DevToolsSession session)
        {
            _browser = browser;
            _targetId = targetId;
            _session = session;
            _session.EventReceived += OnEvent;
        }

        public static async Task<BareField> OpenAsync(ChromiumBrowser browser, string url)
        {
            var (targetId, session) = await browser.CreatePageAsync(SIZE, SIZE);
            var page = new BareField(browser, targetId, session);
            await session.SendAsync("Page.enable");
            await session.SendAsync("Emulation.setDeviceMetricsOverride", new { width = SIZE, height = SIZE, deviceScaleFactor = 1, mobile = false });
            // Makes the page behave as focused although it is not the foreground one, so that its
            // field accepts the typed text.
            await session.SendAsync("Emulation.setFocusEmulationEnabled", new { enabled = true });
            var loaded = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // Subscribed before the navigation is sent, so a quick load event cannot be missed.
            session.EventReceived += (method, _) =>
            {
                if (method == "Page.loadEventFired")
                {
                    loaded.TrySetResult();
                }
            };
            await session.SendAsync("Page.navigate", new { url });
            await loaded.Task.WaitAsync(Timeout);
            await session.SendAsync("Runtime.evaluate", new { expression = "document.getElementById('field').focus()" });
            // Started only once the field has the focus. Frames are capped at the viewport's 550
            // by 550, which keeps the half-scale field box valid.
            await session.SendAsync("Page.startScreencast", new { format = "jpeg", quality = 80, maxWidth = SIZE, maxHeight = SIZE, everyNthFrame = 1 });
            return page;
        }

        public void Close() => _browser.ClosePageAsync(_targetId, _session).Wait();

        protected override void Press(string key)
        {
            if (key == "Backspace")
            {
                // Deleting needs a real key event, while a W can be inserted as text. The sends
                // are not awaited, so Press returns at once and a failed one shows up only as a
                // timeout in Measure.
                _ = _session.SendAsync("Input.dispatchKeyEvent", new { type = "rawKeyDown", key, code = key, windowsVirtualKeyCode = 8, nativeVirtualKeyCode = 8, modifiers = 0 });
                _ = _session.SendAsync("Input.dispatchKeyEvent", new { type = "keyUp", key, code = key, windowsVirtualKeyCode = 8, nativeVirtualKeyCode = 8, modifiers = 0 });
            }
            else
            {
                _ = _session.SendAsync("Input.insertText", new { text = key });
            }
        }

        protected override void Idle(TimeSpan duration)
        {
            // The browser runs by itself, so unlike the chrome's side there is nothing to step
            // here, only time to let pass.
            if (duration > TimeSpan.Zero)
            {
                Thread.Sleep(duration);
            }
            else
            {
                Thread.SpinWait(2000);
            }
        }

        private void OnEvent(string method, JsonElement parameters)
        {
            if (method != "Page.screencastFrame")
            {
                return;
            }
            // The arrival is the bare figure; looking at the frame comes after and costs it nothing.
            var now = Stopwatch.GetTimestamp();
            // Chromium holds back further screencast frames until earlier ones are acknowledged,
            // so this goes out before the slower decoding.
            _ = _session.SendAsync("Page.screencastFrameAck", new { sessionId = parameters.GetProperty("sessionId").GetInt32() });
            using var codec = SKCodec.Create(new MemoryStream(parameters.GetProperty("data").GetBytesFromBase64()));
            // Half scale turns 550 by 550 into 275 by 275, leaving a quarter of the pixels to
            // decode. Field is given in these coordinates.
            var size = codec.GetScaledDimensions(0.5f);
            using var bitmap = new SKBitmap(new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            codec.GetPixels(bitmap.Info, bitmap.GetPixels());
            FrameInk(now, Ink(bitmap.Bytes, size.Width, Field));
        }
    }

    /// <summary>
    /// Passes calls on to the real factory and keeps each view it creates, which is how the
    /// benchmark reaches the decoder and DevTools session of a page the chrome made for itself.
    /// </summary>
    private sealed class Recording(DesktopWebViewFactory inner, List<DesktopWebView> created) : IWebViewPluginFactory
    {
        public IWebViewPlugin Create(string objectName, int textureHandle, int widthPx, int heightPx, int videoLayerTextureHandle)
        {
            var view = (DesktopWebView)inner.Create(objectName, textureHandle, widthPx, heightPx, videoLayerTextureHandle);
            created.Add(view);
            return view;
        }

        public void GloballyEnableViewUpdates() => inner.GloballyEnableViewUpdates();

        public void GloballyDisableViewUpdates() => inner.GloballyDisableViewUpdates();
    }

    /// <summary>The benchmark has no browser application to show messages in.</summary>
    private sealed class SilentMessages : MessageService
    {
        public override void DisplayMessage(string messageHtml)
        {
        }
    }

    private sealed class NamedHeadset : IHeadsetRuntime
    {
        public string ProductName => "Daydream";
    }

    /// <summary>
    /// Accepts the analytics calls and drops them, so a run reports nothing.
    /// </summary>
    private sealed class SilentAnalytics : Component, IAnalyticsClient
    {
        public string AppName { get; set; } = "";

        public string AppVersion { get; set; } = "";

        public void StartSession()
        {
        }

        public void LogEvent(string category, string action, string label, long value)
        {
        }
    }

    /// <summary>
    /// Reports speech as unsupported, and throws if recognition is started anyway, so an unexpected
    /// use does not go unnoticed.
    /// </summary>
    private sealed class NoSpeech : ISpeechRecognizer
    {
        public SpeechRecognizerStatus GetStatus() => SpeechRecognizerStatus.Unsupported;

        public string GetInsufficientPermissionsMessage() => "";

        public string GetTemporarilyUnavailableMessage() => "";

        /// <summary>
        /// Calls back at once, on the caller's own stack, so nothing is left waiting for an answer.
        /// </summary>
        public void RequestPermission(Action callback) => callback();

        public SpeechRecognizerSession StartRecognition() => throw new NotSupportedException("No speech in this benchmark.");
    }
}

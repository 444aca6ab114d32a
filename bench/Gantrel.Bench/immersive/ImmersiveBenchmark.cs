/*
 * Builds a headless engine with a main camera, an emulated headset and one web view, then measures
 * the same fixture page twice, flat first and in an immersive session second. Both passes go
 * through MeasureWhile, which takes frame rate and CPU over an undisturbed window and only then
 * runs the latency samples. Each sample arms the view with Expect, triggers the change, and steps
 * the engine until OnPublished has stamped a frame showing the expected green. The shared state is
 * the expected colour and the time it was seen, so only one change may be in flight at a time.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Gantrel.Bench.Immersive;

using Gantrel.Engine.Core;
using Gantrel.Engine.Input;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.Chromium;
using Gantrel.Platform.Desktop.Headset;
using Gantrel.Platform.Desktop.Immersive;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>
/// A WebGL2 page in an immersive session for a while, the mouse turning the head back and forth:
/// frames a second that reach the view's texture, the time from the scene frame that turned the head
/// to the publish of the first frame showing the turn, and the CPU of this program and the browser
/// together (in cores). Beside it, in the same run, the same page drawing the same picture flat in its
/// window every frame, with a colour change by script in place of the turn.
/// Options: --seconds N (each measured window, 10).
/// </summary>
public sealed class ImmersiveBenchmark : IBenchmark
{
    private const int WIDTH = 800;
    private const int HEIGHT = 600;
    /// <summary>
    /// Even samples turn and odd samples turn back, so 40 gives 20 in each direction.
    /// </summary>
    private const int SAMPLES = 40;
    private const int TURN_PIXELS = 100;

    public string Name => "immersive";

    public int Run(string[] args)
    {
        // The option is read only when it comes first with a value after it; otherwise the window
        // is 10 seconds. Text that is not a number throws before anything has been created.
        var seconds = args.Length >= 2 && args[0] == "--seconds" ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        var window = TimeSpan.FromSeconds(seconds);
        var folder = Directory.CreateTempSubdirectory("gantrel-bench-immersive-").FullName;
        Log.WriteToConsole = false;
        using var server = new BenchWebServer();
        server.AddPage("/fixture.html", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "immersive", "immersive-fixture.html")));
        using var engine = EngineHost.CreateHeadless(new EngineOptions { PersistentDataPath = folder });
        using var factory = new DesktopWebViewFactory(new DesktopWebViewOptions { DataFolder = folder });
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FieldOfView = 90f;
        new SceneObject(DesktopHeadset.EMULATION_OBJECT_NAME).AddComponent<HeadsetEmulation>();
        var view = new BenchView(engine, factory);
        try
        {
            // Flat: the page draws every frame in its window.
            view.Load(server.Url("/fixture.html"));
            view.Evaluate("startFlatLoop()");
            // A second of stepping lets the loop settle, so start-up is not counted in the window
            // that follows.
            EngineStepping.Pause(engine, TimeSpan.FromSeconds(1));
            var flat = MeasureWhile(engine, factory, view, window, () =>
            {
                var samples = new List<double>();
                for (var i = 0; i < SAMPLES; i++)
                {
                    var turned = i % 2 == 0;
                    // Arming comes before the change is sent. Done afterwards, it could wipe out a
                    // sighting already made, and the wait would then run on with nothing left to
                    // find.
                    view.Expect(turned);
                    var start = Stopwatch.GetTimestamp();
                    view.Evaluate($"window.flatGreen = {(turned ? "0.5 + 20 / 90" : "0.5")}");
                    EngineStepping.RunUntil(engine, () => view.SeenAt != 0, "the flat colour change reached the texture", sleepBetweenFrames: true);
                    // The sample ends at the time stamped in OnPublished, not when RunUntil
                    // notices it, so the sleep between frames adds nothing to the figure.
                    samples.Add(Stopwatch.GetElapsedTime(start, view.SeenAt).TotalMilliseconds);
                    EngineStepping.Pause(engine, Jitter());
                }
                return samples;
            });
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"flat: fps={flat.Fps:0.0} change_to_pixels_p50_ms={flat.P50:0.0} p90_ms={flat.P90:0.0} cpu_cores={flat.Cores:0.00}"));

            // Immersive: the same page in a session started by a click, frames filling the view.
            view.Load(server.Url("/fixture.html"));
            var button = view.CentreOf("#enter");
            // CentreOf answers in fractions of the page, scaled here to the view: 0.5 and 0.25
            // become a click at 400, 150.
            view.Plugin.Click(button.X * WIDTH, button.Y * HEIGHT);
            // Flat frames are WIDTH pixels wide, so a wider one shows that session frames are
            // reaching the texture. An active session alone would not prove that yet.
            EngineStepping.RunUntil(engine, () => ImmersiveMode.Find(engine) is { IsActive: true } && view.Frame is { Width: > WIDTH }, "the session filled the view", sleepBetweenFrames: true);
            EngineStepping.Pause(engine, TimeSpan.FromSeconds(1));
            var mouse = new Vector2(400, 300);
            // The button stays down through the whole measurement, since the mouse moves are meant
            // to turn the head, and is released only after the last sample.
            Input(engine, InputEvent.MouseMoved(mouse), InputEvent.MouseDown(HeadsetEmulation.HEAD_TURN_BUTTON));
            var immersive = MeasureWhile(engine, factory, view, window, () =>
            {
                var samples = new List<double>();
                for (var i = 0; i < SAMPLES; i++)
                {
                    var turned = i % 2 == 0;
                    view.Expect(turned);
                    // The mouse swings between x = 400 and x = 500, so the head does not drift
                    // however many samples are taken.
                    mouse.X += turned ? TURN_PIXELS : -TURN_PIXELS;
                    var start = Stopwatch.GetTimestamp();
                    // The scene frame that reads the mouse pushes the pose.
                    Input(engine, InputEvent.MouseMoved(mouse));
                    EngineStepping.RunUntil(engine, () => view.SeenAt != 0, "the turn reached the texture", sleepBetweenFrames: true);
                    samples.Add(Stopwatch.GetElapsedTime(start, view.SeenAt).TotalMilliseconds);
                    EngineStepping.Pause(engine, Jitter());
                }
                return samples;
            });
            Input(engine, InputEvent.MouseUp(HeadsetEmulation.HEAD_TURN_BUTTON));
            var frame = view.Frame!;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"session frames {frame.Width}x{frame.Height} (both eyes), pose_to_pixels_p90_ms={immersive.P90:0.0}, decode_ms={view.Plugin.Decoder.DecodeTime.TotalMilliseconds / Math.Max(1, view.Plugin.Decoder.DecodedFrames):0.0} per frame"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"immersive: fps={immersive.Fps:0.0} pose_to_pixels_p50_ms={immersive.P50:0.0} cpu_cores={immersive.Cores:0.00} flat_fps={flat.Fps:0.0} flat_change_to_pixels_p50_ms={flat.P50:0.0} flat_cpu_cores={flat.Cores:0.00}"));
            return 0;
        }
        catch (BrowserNotFoundException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            // The view goes before the factory that made it, and the factory before the folder it
            // keeps its data in. Leaving the factory to its using declaration would dispose it
            // only after the deletion below had been tried.
            view.Dispose();
            factory.Dispose();
            try
            {
                // A folder that cannot be deleted because of an IOException is left behind rather
                // than failing a finished run.
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// P50 and P90 are milliseconds. Cores is CPU seconds per elapsed second: 4 s in this process
    /// and 8 s in the browser over a 10 s window give 1.2.
    /// </summary>
    private sealed record Figures(double Fps, double P50, double P90, double Cores);

    /// <summary>Frames a second and CPU over the window while nothing else happens, then the latency samples.</summary>
    private static Figures MeasureWhile(EngineHost engine, DesktopWebViewFactory factory, BenchView view, TimeSpan window, Func<List<double>> latency)
    {
        using var self = Process.GetCurrentProcess();
        // Throws if no browser is running, so a page must have been loaded before measuring.
        var browser = factory.BrowserProcessId!.Value;
        // The frame counter and both CPU readings are running totals, so each is read before and
        // after the window and only the difference counts.
        var published = view.Plugin.Decoder.PublishedFrames;
        var appBefore = self.TotalProcessorTime;
        var browserBefore = ProcessStats.TreeCpuSeconds(browser);
        var clock = Stopwatch.StartNew();
        EngineStepping.Pause(engine, window);
        // Drops what the Process object has cached, so that the second CPU reading is a current
        // one.
        self.Refresh();
        // The rates are divided by the time really spent, since stepping can overrun the window
        // asked for.
        var elapsed = clock.Elapsed.TotalSeconds;
        var fps = (view.Plugin.Decoder.PublishedFrames - published) / elapsed;
        var cores = ((self.TotalProcessorTime - appBefore).TotalSeconds + ProcessStats.TreeCpuSeconds(browser) - browserBefore) / elapsed;
        // Run after the CPU and frame readings, so that the script calls and input of the samples
        // do not weigh on them.
        var samples = latency();
        return new Figures(fps, Percentiles.Of(samples, 50), Percentiles.Of(samples, 90), cores);
    }

    /// <summary>
    /// Queues all the events before a single step, so that one scene frame finds them together,
    /// such as the first mouse position and the button press.
    /// </summary>
    private static void Input(EngineHost engine, params InputEvent[] events)
    {
        foreach (var e in events)
        {
            engine.Input.Enqueue(e);
        }
        engine.Step();
    }

    /// <summary>
    /// The fixed seed gives the same sequence of pauses on every run, which keeps runs comparable.
    /// </summary>
    private static readonly Random Phase = new(11);

    /// <summary>A pause of 30 to 80 ms, so that changes land at every point of the browser's frame cycle.</summary>
    private static TimeSpan Jitter() => TimeSpan.FromMilliseconds(30 + Phase.NextDouble() * 50);

    /// <summary>The fixture's web view, with a watch on its published frames for the left eye's green.</summary>
    private sealed class BenchView : IDisposable
    {
        private readonly SceneObject _object;
        private readonly EngineHost _engine;
        private readonly int _texture;
        /// <summary>
        /// Zero while the expected picture has not been seen, then the Stopwatch timestamp of its
        /// first sighting. Volatile access lets frames be published on another thread than the one
        /// that waits.
        /// </summary>
        private long _seenAt;
        /// <summary>
        /// -1 until the first Expect, which makes OnPublished ignore frames; then 1 for the turned
        /// picture and 0 for the unturned one.
        /// </summary>
        private int _expectTurned = -1;

        public BenchView(EngineHost engine, DesktopWebViewFactory factory)
        {
            _engine = engine;
            _object = new SceneObject("ImmersiveBenchView");
            Recorder = _object.AddComponent<LoadRecorder>();
            _texture = engine.Textures.Create(WIDTH, HEIGHT);
            Plugin = (DesktopWebView)factory.Create(_object.Name, _texture, WIDTH, HEIGHT, 0);
            Plugin.Decoder.FramePublished += OnPublished;
        }

        public DesktopWebView Plugin { get; }

        public LoadRecorder Recorder { get; }

        public TextureFrame? Frame => _engine.Textures.Current(_texture);

        public long SeenAt => Volatile.Read(ref _seenAt);

        public void Load(string url)
        {
            // Cleared before the load starts; otherwise the flag left by the previous page would
            // end the wait at once.
            Recorder.Finished = false;
            Plugin.LoadUrl(url);
            EngineStepping.RunUntil(_engine, () => Recorder.Finished, $"{url} loaded", sleepBetweenFrames: true);
        }

        /// <summary>
        /// Call this before triggering the change, then wait for SeenAt to leave zero.
        /// </summary>
        public void Expect(bool turned)
        {
            Volatile.Write(ref _seenAt, 0);
            Volatile.Write(ref _expectTurned, turned ? 1 : 0);
        }

        /// <summary>
        /// Blocks until the plugin is idle and the browser has answered. The result is raw JSON, so
        /// a string keeps its quotes, and an expression without a value gives an empty string.
        /// </summary>
        public string Evaluate(string expression)
        {
            Plugin.Idle().Wait();
            var answer = Plugin.Session!.SendAsync("Runtime.evaluate", new { expression, returnByValue = true }).Result;
            return answer.GetProperty("result").TryGetProperty("value", out var value) ? value.GetRawText() : "";
        }

        /// <summary>
        /// Gives the element's centre as fractions of the page's inner size, so the caller need not
        /// know the page's own pixel scale. The script joins the two numbers with a comma; the
        /// quotes are trimmed before they are parsed.
        /// </summary>
        public Vector2 CentreOf(string selector)
        {
            var text = Evaluate($"(() => {{ const r = document.querySelector('{selector}').getBoundingClientRect(); return [(r.left + r.width / 2) / innerWidth, (r.top + r.height / 2) / innerHeight].join(','); }})()");
            var parts = text.Trim('"').Split(',');
            return new Vector2(float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
        }

        /// <summary>The left eye's middle (the left quarter of a session's frame, or anywhere in the flat page) shows the green expected.</summary>
        private void OnPublished(long arrivedAt, TextureFrame frame)
        {
            var expect = Volatile.Read(ref _expectTurned);
            // Only the first matching frame after Expect counts; later ones must not move the
            // timestamp.
            if (expect < 0 || Volatile.Read(ref _seenAt) != 0)
            {
                return;
            }
            // Four bytes a pixel, middle row, a quarter of the way across: for 800x600 that is
            // (300 * 800 + 200) * 4 = 960800, with red at that byte and green at the next.
            var index = (frame.Height / 2 * frame.Width + frame.Width / 4) * 4;
            var green = frame.Pixels[index + 1];
            var red = frame.Pixels[index];
            // The flat page's levels of 0.5 and 0.5 + 20 / 90 come to about 128 and 184 of 255,
            // one on each side of the limits. Greens from 150 to 165 match neither state, and the
            // red test rejects pixels that are not part of the picture.
            if (red > 200 && (expect == 1 ? green > 165 : green < 150))
            {
                Volatile.Write(ref _seenAt, Stopwatch.GetTimestamp());
            }
        }

        public void Dispose()
        {
            // Unsubscribed first, so that frames published during the teardown no longer reach
            // this view.
            Plugin.Decoder.FramePublished -= OnPublished;
            Plugin.Destroy();
            SceneObject.Destroy(_object);
        }
    }

    public sealed class LoadRecorder : Component
    {
        public bool Finished { get; set; }

        /// <summary>
        /// Sets the flag whatever the argument says; it stays set until Load clears it.
        /// </summary>
        public void HandleLoadFinished(string argument) => Finished = true;
    }
}

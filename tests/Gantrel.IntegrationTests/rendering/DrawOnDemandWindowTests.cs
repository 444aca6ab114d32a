/*
 * Measures whether a texture published from another thread wakes the sleeping frame loop. The
 * engine runs on the test's thread while a worker waits for the loop to fall asleep, counts idle
 * frames, publishes a blue texture and times the capture that shows it. FrameProbe, a component in
 * the scene, counts frames from inside the loop and notes the first one that sees the capture. The
 * worker ends the run by asking the engine to quit, and the results are checked after it has been
 * joined.
 */
using System.Diagnostics;
using System.Numerics;

namespace Gantrel.IntegrationTests.Rendering;

using Gantrel.Engine.Core;
using Gantrel.Engine.Raylib;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.IntegrationTests.Support;

/// <summary>The real window's frame loop sleeps while nothing changes, and what wakes it shows at once.</summary>
public sealed class DrawOnDemandWindowTests
{
    [Fact]
    public void ATextureFrameArrivingWhileTheLoopSleepsIsOnScreenInTheNextFrame() => WindowProcess.Run(this, () =>
    {
        WindowSession.RequireWindowProcess();
        var backend = new RaylibBackend();
        using var engine = EngineHost.Create(new EngineOptions(), backend);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        var texture = Texture.Create(16, 16);
        var quad = WindowSession.Quad("Page", new Vector3(0, 0, 2), 1f, new Material("Page", Material.ViewportShader) { MainTexture = texture });
        // The quad starts red, so the blue frame published later cannot be confused with what was
        // already there.
        Publish(engine, texture, (255, 0, 0));
        var probe = new SceneObject("Probe").AddComponent<FrameProbe>();
        probe.Backend = backend;

        // The worker writes these and the test reads them only after `Join`, so they need no lock.
        long publishedAfterFrame = -1;
        var framesWhileIdle = -1L;
        var latency = TimeSpan.Zero;
        string? failure = null;
        // `engine.Run` holds the calling thread until the engine quits, so the waiting and
        // publishing need a thread of their own.
        var worker = new Thread(() =>
        {
            try
            {
                // Asleep: idle, and no frame for a while.
                var deadline = Stopwatch.StartNew();
                // Both conditions are needed: the engine has to call itself idle, and no frame may
                // have run in the last 300 ms.
                while (!(engine.IsIdle && probe.FramesSince(TimeSpan.FromMilliseconds(300)) == 0))
                {
                    if (deadline.Elapsed > TimeSpan.FromSeconds(20))
                    {
                        // Kept as text for the test's thread to assert on, as an exception that
                        // escapes a worker thread ends the process.
                        failure = $"the loop did not fall asleep; {probe.FramesSince(TimeSpan.FromMilliseconds(300))} frames in the last 300 ms";
                        return;
                    }
                    Thread.Sleep(20);
                }
                var before = probe.Frames;
                Thread.Sleep(500);
                // With about one look-up a second, half a second can hold one frame at most, hence
                // the range 0 to 1 below.
                framesWhileIdle = probe.Frames - before;
                // An idle loop still looks up about once a second; right after it did, only a wake-up can
                // bring the next frame soon.
                before = probe.Frames;
                while (probe.Frames == before && deadline.Elapsed < TimeSpan.FromSeconds(20))
                {
                    Thread.Sleep(1);
                }
                // Lets the loop go back to sleep after that look-up. Some 900 ms remain until the
                // next one, so a capture within the 250 ms limit must come from the wake-up.
                Thread.Sleep(100);

                // If this reads 40, frame 41 draws and captures the blue texture after its
                // LateUpdate has run, and the probe first sees the capture in frame 42: hence the
                // `+ 2` in the check.
                publishedAfterFrame = engine.FrameCount;
                // Requested before publishing, so that the very frame the texture wakes is the one
                // captured.
                backend.RequestCapture();
                var clock = Stopwatch.StartNew();
                Publish(engine, texture, (0, 0, 255));
                while (backend.LastCapture == null && clock.Elapsed < TimeSpan.FromSeconds(10))
                {
                    Thread.Yield();
                }
                latency = clock.Elapsed;
                // A drawn frame is followed by one more at once, in which the probe sees the capture.
                while (probe.FrameCaptureWasSeen < 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
                {
                    Thread.Yield();
                }
            }
            finally
            {
                // Runs on the early return as well; without it `engine.Run` would go on and the
                // test would hang.
                engine.RequestQuit();
            }
        });
        worker.Start();

        engine.Run();
        worker.Join();

        // Checked first, since a loop that never slept also leaves no capture and would otherwise
        // be reported as that.
        Assert.Null(failure);
        Assert.InRange(framesWhileIdle, 0, 1);
        var frame = backend.LastCapture ?? throw new InvalidOperationException("No frame was drawn after the texture frame arrived.");
        var centre = camera.WorldToScreenPoint(quad.Transform.Position, frame.Width, frame.Height);
        var (r, g, b, _) = frame.PixelAt((int)centre.X, (int)centre.Y);
        Assert.True(b > 200 && r < 40 && g < 40, $"the quad shows ({r}, {g}, {b}), not the new blue frame");
        // The frame drawn right after the wake-up took the capture: the probe saw it done in the one after.
        Assert.Equal(publishedAfterFrame + 2, probe.FrameCaptureWasSeen);
        Assert.True(latency < TimeSpan.FromMilliseconds(250), $"the new frame took {latency.TotalMilliseconds:0} ms to show");
    });

    /// <summary>
    /// Fills a rented 16 × 16 buffer, four bytes to a pixel with full alpha, and hands it to the
    /// engine's textures. It is called before the loop runs and again from the worker while it
    /// sleeps.
    /// </summary>
    private static void Publish(EngineHost engine, Texture texture, (byte R, byte G, byte B) color)
    {
        var pixels = engine.Textures.RentBuffer(texture.NativeHandle, 16, 16);
        for (var i = 0; i < 16 * 16; i++)
        {
            (pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2], pixels[i * 4 + 3]) = (color.R, color.G, color.B, 255);
        }
        engine.Textures.Publish(texture.NativeHandle, pixels, 16, 16);
    }

    /// <summary>Notes when frames run, and the first frame in which a requested capture had been taken.</summary>
    public sealed class FrameProbe : Component
    {
        /// <summary>
        /// Guards the queue, which the loop fills in LateUpdate while the worker counts in
        /// FramesSince.
        /// </summary>
        private readonly object _gate = new();
        private readonly Queue<long> _frameTimes = new();
        private long _frames;

        public RaylibBackend? Backend { get; set; }

        public long Frames => Interlocked.Read(ref _frames);

        /// <summary>
        /// -1 means that no capture has been seen; the first frame number replaces it and is then
        /// kept.
        /// </summary>
        private long _captureSeen = -1;

        public long FrameCaptureWasSeen => Interlocked.Read(ref _captureSeen);

        /// <summary>
        /// Turns the span into Stopwatch ticks and counts the later frames. The queue keeps the
        /// newest 200 times, so a larger count is cut off there, but zero is exact.
        /// </summary>
        public int FramesSince(TimeSpan span)
        {
            var since = Stopwatch.GetTimestamp() - (long)(span.TotalSeconds * Stopwatch.Frequency);
            lock (_gate)
            {
                return _frameTimes.Count(t => t >= since);
            }
        }

        protected internal override void LateUpdate()
        {
            Interlocked.Increment(ref _frames);
            lock (_gate)
            {
                _frameTimes.Enqueue(Stopwatch.GetTimestamp());
                while (_frameTimes.Count > 200)
                {
                    _frameTimes.Dequeue();
                }
            }
            if (FrameCaptureWasSeen < 0 && Backend?.LastCapture != null)
            {
                Interlocked.Exchange(ref _captureSeen, Time.FrameCount);
            }
        }
    }
}

using System.Diagnostics;

namespace Gantrel.Tests.Engine;

using Gantrel.Engine.Core;
using Gantrel.Engine.Input;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Scheduling;
using Gantrel.Engine.Services;

/// <summary>The frame loop of a backend that draws on demand: it sleeps while idle and wakes in time.</summary>
public sealed class SleepingLoopTests : IDisposable
{
    private readonly RecordingBackend _backend = new();
    private readonly EngineHost _engine;

    public SleepingLoopTests()
    {
        _engine = EngineHost.Create(new EngineOptions(), _backend);
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AnIdleLoopSleepsUntilItsNextDelayedCallAndRunsItOnTime()
    {
        var clock = Stopwatch.StartNew();
        var ranAt = TimeSpan.Zero;
        var delta = 0f;
        MainThread.Invoke(() =>
        {
            ranAt = clock.Elapsed;
            delta = Time.DeltaTime;
            Application.Quit();
        }, 0.3f);

        _engine.Run();

        Assert.InRange(ranAt.TotalSeconds, 0.28, 1.0);
        // Awake it would have run a frame after another and never slept; asleep it spent the time waiting.
        // (A stray wake from another test's timer may add a frame, so frames are not counted.)
        Assert.True(_backend.Slept >= TimeSpan.FromSeconds(0.2), $"the loop slept only {_backend.Slept.TotalMilliseconds} ms");
        Assert.Contains(_backend.Waits, w => w <= TimeSpan.FromSeconds(0.3) && w > TimeSpan.Zero);
        // The frame after the sleep is an ordinary frame: neither the whole sleep nor the instant since waking.
        Assert.Equal(EngineHost.NOMINAL_FRAME_SECONDS, delta, 3);
    }

    [Fact]
    public void ATextureFrameArrivingWhileTheLoopSleepsIsDrawnInTheNextFrame()
    {
        var renderer = new SceneObject("Page").AddComponent<Renderer>();
        var texture = Texture.Create(2, 2);
        renderer.Material.MainTexture = texture;
        var clock = Stopwatch.StartNew();
        var publishedAt = TimeSpan.Zero;
        _backend.OnRender = engine =>
        {
            if (engine.NeedsDraw && engine.Textures.TakePending(texture.NativeHandle) != null)
            {
                _backend.DrawnAfterPublish = clock.Elapsed - publishedAt;
                engine.RequestQuit();
            }
        };
        var worker = new Thread(() =>
        {
            // Published once the loop has fallen asleep, as a page's frame that comes while nothing else happens.
            _backend.Asleep.Wait(TimeSpan.FromSeconds(10));
            publishedAt = clock.Elapsed;
            _engine.Textures.Publish(texture.NativeHandle, new byte[16], 2, 2);
        });
        worker.Start();

        _engine.Run();
        worker.Join();

        Assert.NotNull(_backend.DrawnAfterPublish);
        // Woken by the frame, not by the end of a one-second nap.
        Assert.InRange(_backend.DrawnAfterPublish!.Value.TotalMilliseconds, 0, 200);
        Assert.NotEmpty(_backend.Waits);
    }

    private sealed class RecordingBackend : IEngineBackend
    {
        public int Frames { get; private set; }

        public List<TimeSpan> Waits { get; } = new();

        /// <summary>Set once the loop has begun to wait for events.</summary>
        public ManualResetEventSlim Asleep { get; } = new();

        /// <summary>Time spent in <see cref="WaitForEvents"/>.</summary>
        public TimeSpan Slept { get; private set; }

        public Action<EngineHost>? OnRender { get; set; }

        public TimeSpan? DrawnAfterPublish { get; set; }

        public bool ShouldClose => false;

        public (int Width, int Height) ViewSize => (640, 360);

        public bool DrawsOnDemand => true;

        public void Open(EngineHost engine)
        {
        }

        public void PollInput(InputState input)
        {
        }

        public void Render(EngineHost engine)
        {
            Frames++;
            OnRender?.Invoke(engine);
            if (Frames > 1000)
            {
                // A loop that never sleeps ends here rather than hanging the test run.
                engine.RequestQuit();
            }
        }

        public void WaitForEvents(WakeSignal wake, TimeSpan timeout)
        {
            Waits.Add(timeout);
            Asleep.Set();
            var started = Stopwatch.GetTimestamp();
            wake.Wait(timeout);
            Slept += Stopwatch.GetElapsedTime(started);
        }

        public void Dispose()
        {
        }
    }
}

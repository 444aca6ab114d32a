using System.Diagnostics;

namespace Gantrel.Engine.Core;

using Gantrel.Engine.Events;
using Gantrel.Engine.Input;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Scheduling;
using Gantrel.Engine.Services;

/// <summary>
/// The running engine: one scene, its services and the frame loop. One engine is current at a time
/// (the static facades such as <see cref="Time"/> and <see cref="Input"/> read it). Tests create a
/// headless one and step it frame by frame.
/// </summary>
public sealed class EngineHost : IDisposable
{
    /// <summary>
    /// Frame-time seconds that frames keep coming after the last input event although nothing changed:
    /// what input sets going may run on state of its own for a moment (the emulated touchpad's finger
    /// slides and is lifted a quarter of a second after the wheel stops) before it shows in the scene.
    /// </summary>
    public const double INPUT_SETTLE_SECONDS = 0.5;

    /// <summary>Frame time of the first frame after the loop slept.</summary>
    public const double NOMINAL_FRAME_SECONDS = 1.0 / 60;

    /// <summary>The longest the loop sleeps at a time; it looks at its state again after that.</summary>
    private static readonly TimeSpan MaxSleep = TimeSpan.FromSeconds(1);

    private static EngineHost? _current;
    private readonly IEngineBackend? _backend;
    private bool _quitRequested;
    private long _sceneVersion;
    private long _drawnVersion = -1;
    private int _pointerEvents;
    private bool _frameRequested;
    private double _lastInputTime = double.NegativeInfinity;
    private string? _ownClipboard;

    private EngineHost(EngineOptions options, IEngineBackend? backend)
    {
        Options = options;
        _backend = backend;
        Wake = new WakeSignal();
        Scene = new Scene();
        Input = new InputState(Wake);
        Scheduler = new Scheduler(Wake);
        Messenger = new SceneMessenger(Wake);
        Textures = new TextureStore(Wake);
        Resources = new Resources();
        EventSystem = new EventSystem();
    }

    /// <summary>The engine the static facades use.</summary>
    public static EngineHost Current =>
        _current ?? throw new InvalidOperationException("No engine is running; create one with EngineHost.CreateHeadless or EngineHost.Create first.");

    public static bool HasCurrent => _current != null;

    /// <summary>
    /// The clipboard's text: the desktop's when the window has one, else text the engine keeps itself
    /// (a headless engine). Read and written on the main thread.
    /// </summary>
    public string? ClipboardText
    {
        get => _backend is { HasClipboard: true } backend ? backend.GetClipboardText() : _ownClipboard;
        set
        {
            if (_backend is { HasClipboard: true } backend)
            {
                backend.SetClipboardText(value ?? "");
            }
            else
            {
                _ownClipboard = value;
            }
        }
    }

    public EngineOptions Options { get; }

    public Scene Scene { get; }

    public InputState Input { get; }

    public Scheduler Scheduler { get; }

    public SceneMessenger Messenger { get; }

    public TextureStore Textures { get; }

    public Resources Resources { get; }

    public EventSystem EventSystem { get; }

    public bool IsHeadless => _backend == null;

    public float DeltaTime { get; private set; }

    public double TimeSinceStart { get; private set; }

    public long FrameCount { get; private set; }

    public bool IsPaused { get; private set; }

    public bool QuitRequested => _quitRequested;

    /// <summary>Set from any thread when work arrives for the main thread; the sleeping loop waits on it.</summary>
    public WakeSignal Wake { get; }

    /// <summary>
    /// Whether the frame being run has something new to show: the scene changed since the last drawn
    /// frame, or a texture that a renderer shows has a new frame. Backends that draw on demand skip the
    /// drawing of other frames.
    /// </summary>
    public bool NeedsDraw { get; private set; } = true;

    /// <summary>
    /// After a frame: nothing is running or waiting, so the loop may sleep until it is woken or the next
    /// delayed call is due. A frame is busy when input arrived in the last
    /// <see cref="INPUT_SETTLE_SECONDS"/> or still waits, a key or mouse button is held, posted work or
    /// by-name calls ran or wait, a delayed call ran, the frame had something new to draw (so the one
    /// after it follows at once), a pointer event other than hover was delivered, the next frame was
    /// asked for (<see cref="RequestFrame"/>), or a shown texture still has a frame to upload.
    /// </summary>
    public bool IsIdle { get; private set; }

    /// <summary>How many frames had something new to show (see <see cref="NeedsDraw"/>).</summary>
    public long DrawnFrameCount { get; private set; }

    /// <summary>Size of the view the scene is drawn into (the window), or 1280×720 when headless.</summary>
    public (int Width, int Height) ViewSize => _backend?.ViewSize ?? (1280, 720);

    /// <summary>The widest and tallest texture that is drawn; 4096 when headless.</summary>
    public int MaxTextureSize => _backend?.MaxTextureSize ?? 4096;

    internal event Action<bool>? PauseChanged;

    /// <summary>An engine without a window: nothing is drawn, frames advance when <see cref="Step"/> is called.</summary>
    public static EngineHost CreateHeadless(EngineOptions? options = null) => Create(options ?? new EngineOptions(), null);

    /// <summary>An engine that draws through the backend; call <see cref="Run"/> on the thread that should own the window.</summary>
    public static EngineHost Create(EngineOptions options, IEngineBackend? backend)
    {
        ArgumentNullException.ThrowIfNull(options);
        var engine = new EngineHost(options, backend);
        _current?.Dispose();
        _current = engine;
        return engine;
    }

    public void RequestQuit()
    {
        _quitRequested = true;
        Wake.Set();
    }

    /// <summary>Asks for the next frame to be drawn even though the scene did not change (the window was resized or uncovered).</summary>
    public void RequestRedraw() => MarkChanged();

    /// <summary>
    /// Asks for the next frame to come at once although nothing changed, for work that counts frames or
    /// polls something no event announces. Ask again in each frame for as long as that goes on.
    /// </summary>
    public void RequestFrame() => _frameRequested = true;

    /// <summary>Something drawn or hit-tested changed: the frame is drawn and the next one runs at once.</summary>
    internal void MarkChanged() => _sceneVersion++;

    /// <summary>For objects that do not know their engine (materials): marks the running engine's scene changed.</summary>
    internal static void MarkCurrentChanged() => _current?.MarkChanged();

    /// <summary>Wakes the running engine's loop (interval timers, which know no engine, fire through this).</summary>
    internal static void WakeCurrent() => Volatile.Read(ref _current)?.Wake.Set();

    /// <summary>A pointer event other than hover went to a handler: whatever it started may need the next frames.</summary>
    internal void NotePointerEvent() => _pointerEvents++;

    /// <summary>Sets the pause flag; components hear of a change through OnApplicationPause and <see cref="Application.PauseChanged"/>.</summary>
    public void SetPaused(bool paused)
    {
        // Asked every frame by the window: the hooks' closure is only made when the state changes.
        if (paused != IsPaused)
        {
            ChangePaused(paused);
        }
    }

    private void ChangePaused(bool paused)
    {
        IsPaused = paused;
        MarkChanged();
        foreach (var component in Scene.ComponentSnapshot)
        {
            if (component.IsActiveAndEnabled)
            {
                SceneObject.RunHook(component, c => c.OnApplicationPause(paused));
            }
        }
        try
        {
            PauseChanged?.Invoke(paused);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Opens the backend's window and runs frames until it closes or someone asks to quit.</summary>
    public void Run()
    {
        if (_backend == null)
        {
            throw new InvalidOperationException("A headless engine has no window to run; call Step instead.");
        }
        Scheduler.BindToCurrentThread();
        _backend.Open(this);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (!_quitRequested && !_backend.ShouldClose)
        {
            var now = clock.Elapsed.TotalSeconds;
            Step((float)Math.Min(0.1, now - last));
            last = now;
            if (_backend.DrawsOnDemand && IsIdle)
            {
                Sleep();
                // Frame time goes on while asleep, so delayed calls fall due on time; the first frame
                // after waking advances by one ordinary frame, not by the whole sleep (a jump) nor by
                // the instant since waking (a speed measured over nothing would be huge).
                var gap = clock.Elapsed.TotalSeconds - last;
                var delta = Math.Min(gap, NOMINAL_FRAME_SECONDS);
                TimeSinceStart += gap - delta;
                last = clock.Elapsed.TotalSeconds - delta;
            }
        }
    }

    private void Sleep()
    {
        var timeout = MaxSleep;
        if (Scheduler.SecondsUntilNextDue(TimeSinceStart) is { } due && due < timeout.TotalSeconds)
        {
            timeout = TimeSpan.FromSeconds(due);
        }
        _backend!.WaitForEvents(Wake, timeout);
    }

    /// <summary>
    /// One frame: input, posted work and by-name calls, due delayed calls, component starts, pointer
    /// events, updates, late updates, then drawing.
    /// </summary>
    public void Step(float deltaSeconds = 1f / 60f)
    {
        FrameCount++;
        DeltaTime = deltaSeconds;
        TimeSinceStart += deltaSeconds;

        _pointerEvents = 0;

        _backend?.PollInput(Input);
        var inputEvents = Input.BeginFrame();
        var posted = Scheduler.RunPosted();
        var delivered = Messenger.Deliver(Scene);
        // What arrives from here on is for the next frame and sets the signal again.
        Wake.Reset();
        var due = Scheduler.RunDue(TimeSinceStart);
        if (inputEvents > 0)
        {
            _lastInputTime = TimeSinceStart;
        }

        foreach (var component in Scene.ComponentSnapshot)
        {
            if (!component.Started && component.IsActiveAndEnabled && !component.Destroyed)
            {
                component.Started = true;
                SceneObject.RunHook(component, StartHook);
            }
        }

        EventSystem.Process();

        RunStarted(UpdateHook);
        RunStarted(LateUpdateHook);

        NeedsDraw = _sceneVersion != _drawnVersion || ShownTextureHasFrame();
        if (NeedsDraw)
        {
            _drawnVersion = _sceneVersion;
            DrawnFrameCount++;
        }
        if (_backend != null)
        {
            _backend.Render(this);
        }
        else
        {
            Textures.TakeAllPending();
        }

        // A held chord repeats in every frame once its hold delay has passed, and a held button may be
        // a press that something times: neither shows in the scene.
        var busy = inputEvents > 0 || Input.HasPending || Input.HasDeferredReleases ||
                   Input.AnyKeyHeld || Input.AnyMouseButtonHeld ||
                   TimeSinceStart - _lastInputTime < INPUT_SETTLE_SECONDS ||
                   posted > 0 || Scheduler.HasPosted ||
                   delivered > 0 || Messenger.HasQueued ||
                   due > 0 ||
                   NeedsDraw ||
                   _pointerEvents > 0 ||
                   _frameRequested ||
                   ShownTextureHasFrame();
        IsIdle = !busy && !_quitRequested;
        _frameRequested = false;
    }

    private static readonly Action<Component> StartHook = c => c.Start();
    private static readonly Action<Component> UpdateHook = c => c.Update();
    private static readonly Action<Component> LateUpdateHook = c => c.LateUpdate();

    /// <summary>Whether an enabled renderer shows a texture with a frame not yet taken for upload.</summary>
    private bool ShownTextureHasFrame()
    {
        if (Textures.PendingCount == 0)
        {
            return false;
        }
        var renderers = Scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].Material.MainTexture is { } texture && renderers[i].IsActiveAndEnabled &&
                Textures.HasPending(texture.NativeHandle))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Steps frames until the condition holds; false if it did not within the frame budget.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, TimeSpan? realTimePerFrame = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            if (realTimePerFrame is { } pause)
            {
                Thread.Sleep(pause);
            }
            Step();
        }
        return condition();
    }

    private void RunStarted(Action<Component> hook)
    {
        foreach (var component in Scene.ComponentSnapshot)
        {
            if (component.Started && component.IsActiveAndEnabled && !component.Destroyed)
            {
                SceneObject.RunHook(component, hook);
            }
        }
    }

    public void Dispose()
    {
        Scene.Clear();
        _backend?.Dispose();
        if (_current == this)
        {
            _current = null;
        }
    }
}

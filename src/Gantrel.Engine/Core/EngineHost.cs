using System.Diagnostics;

namespace Gantrel.Engine;

/// <summary>
/// The running engine: one scene, its services and the frame loop. One engine is current at a time
/// (the static facades such as <see cref="Time"/> and <see cref="Input"/> read it). Tests create a
/// headless one and step it frame by frame.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private static EngineHost? _current;
    private readonly IEngineBackend? _backend;
    private bool _quitRequested;

    private EngineHost(EngineOptions options, IEngineBackend? backend)
    {
        Options = options;
        _backend = backend;
        Scene = new Scene();
        Input = new InputState();
        Scheduler = new Scheduler();
        Messenger = new SceneMessenger();
        Textures = new TextureStore();
        Resources = new Resources();
        EventSystem = new EventSystem();
    }

    /// <summary>The engine the static facades use.</summary>
    public static EngineHost Current =>
        _current ?? throw new InvalidOperationException("No engine is running; create one with EngineHost.CreateHeadless or EngineHost.Create first.");

    public static bool HasCurrent => _current != null;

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

    /// <summary>Size of the view the scene is drawn into (the window), or 1280×720 when headless.</summary>
    public (int Width, int Height) ViewSize => _backend?.ViewSize ?? (1280, 720);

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

    public void RequestQuit() => _quitRequested = true;

    /// <summary>Sets the pause flag; components hear of a change through OnApplicationPause and <see cref="Application.PauseChanged"/>.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused)
        {
            return;
        }
        IsPaused = paused;
        foreach (var component in Scene.Components.ToArray())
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
        }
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

        _backend?.PollInput(Input);
        Input.BeginFrame();
        Scheduler.RunPosted();
        Messenger.Deliver(Scene);
        Scheduler.RunDue(TimeSinceStart);

        foreach (var component in Scene.Components.ToArray())
        {
            if (!component.Started && component.IsActiveAndEnabled && !component.Destroyed)
            {
                component.Started = true;
                SceneObject.RunHook(component, c => c.Start());
            }
        }

        EventSystem.Process();

        RunStarted(c => c.Update());
        RunStarted(c => c.LateUpdate());

        if (_backend != null)
        {
            _backend.Render(this);
        }
        else
        {
            foreach (var handle in Textures.Handles.ToArray())
            {
                Textures.TakePending(handle);
            }
        }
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
        foreach (var component in Scene.Components.ToArray())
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

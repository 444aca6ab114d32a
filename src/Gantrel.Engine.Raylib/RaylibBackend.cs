using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Gantrel.Engine.Raylib;

using Gantrel.Engine.Core;
using Gantrel.Engine.Input;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Scheduling;

/// <summary>
/// The desktop window: draws the engine's scene with Raylib and feeds the keyboard and mouse to the
/// engine. Every Raylib call happens on the thread that opened the window (the frame loop's thread).
/// </summary>
public sealed unsafe class RaylibBackend : IEngineBackend
{
    private readonly RaylibBackendOptions _options;
    private readonly KeyboardEvents _keyboard = new();
    private readonly MouseEvents _mouse = new();
    private readonly GpuTextures _textures = new();
    private readonly List<KeyboardKey> _pressedKeys = new();
    private readonly List<char> _typed = new();
    private readonly List<DrawItem> _items = new();
    private readonly Action<int, bool> _onRawButton;
    private static readonly Func<KeyboardKey, bool> KeyDown = key => IsKeyDown(key);
    private static readonly Func<KeyboardKey, bool> KeyRepeated = key => IsKeyPressedRepeat(key);
    private EngineHost? _engine;
    private InputState? _rawButtonInput;
    private bool _eventsRead;
    private bool _resized;
    private bool _focused;
    private long _lastFrameStart;
    private X11RawButtons? _rawButtons;
    private X11InputWatch? _inputWatch;
    private bool _windowConnectionWatched;
    private WaitHandle[]? _wakeOrInput;
    private readonly WaitHandle[] _inputOrWake = new WaitHandle[2];
    private TextDrawing? _text;
    private Shader _unlitShader;
    private Shader _viewportShader;
    private Shader _opaqueViewportShader;
    private int _opaqueCropRectLocation;
    private int _cropRectLocation;
    private int _cutoutRectLocation;
    private volatile bool _captureRequested;
    private volatile FrameCapture? _lastCapture;
    private bool _open;
    private StartPointer? _startPointer;

    public RaylibBackend(RaylibBackendOptions? options = null)
    {
        _options = options ?? new RaylibBackendOptions();
        _onRawButton = OnRawButton;
        // The label font's glyphs are rasterised while the program sets up and the window opens.
        _text = new TextDrawing();
    }

    private bool _closeRequested;

    public bool ShouldClose => _open && (_closeRequested || WindowShouldClose());

    public bool DrawsOnDemand => _options.DrawOnDemand;

    public int MaxTextureSize { get; private set; } = GlLimits.FALLBACK_MAX_TEXTURE_SIZE;

    public (int Width, int Height) ViewSize => _open ? (GetScreenWidth(), GetScreenHeight()) : (_options.Width, _options.Height);

    /// <summary>The X clipboard, through the window (its owner while it holds text copied here).</summary>
    public bool HasClipboard => _open;

    public string? GetClipboardText() => _open ? Raylib_cs.Raylib.GetClipboardText_() : null;

    public void SetClipboardText(string text)
    {
        if (_open)
        {
            Raylib_cs.Raylib.SetClipboardText(text);
        }
    }

    /// <summary>The frame read back after <see cref="RequestCapture"/>, once the next frame was drawn.</summary>
    public FrameCapture? LastCapture
    {
        get => _lastCapture;
        private set => _lastCapture = value;
    }

    /// <summary>Reads the next drawn frame back into <see cref="LastCapture"/> before it is shown; safe from any thread.</summary>
    public void RequestCapture() => _captureRequested = true;

    public void Open(EngineHost engine)
    {
        if (_open)
        {
            throw new InvalidOperationException("The window is already open; one backend opens one window.");
        }
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        SetConfigFlags(flags);
        var connectionsBefore = X11Connections.Open();
        var (width, height) = DisplayFit.OpeningSize(_options);
        InitWindow(width, height, _options.Title);
        if (!IsWindowReady())
        {
            throw new InvalidOperationException(
                "The window could not be opened. Is there an X display? Set DISPLAY, or run under Xvfb (apt-get install xvfb).");
        }
        _open = true;
        MaxTextureSize = GlLimits.MaxTextureSize();
        DisplayFit.Apply(_options);
        _startPointer = new StartPointer(GetMousePosition());
        // Escape is a key of the browser (it closes the find bar); only the window's close button quits.
        SetExitKey(KeyboardKey.Null);
        // The frame rate is kept here (WaitForFrameTime), not inside Raylib's EndDrawing: a click or a key
        // must not wait there for the next frame's time.
        SetTargetFPS(0);

        _unlitShader = LoadShaderFromMemory(null, Shaders.Unlit);
        _viewportShader = LoadShaderFromMemory(null, Shaders.Viewport);
        _cropRectLocation = GetShaderLocation(_viewportShader, "_CropRect");
        _cutoutRectLocation = GetShaderLocation(_viewportShader, "_VideoCutoutRect");
        _opaqueViewportShader = LoadShaderFromMemory(null, Shaders.OpaqueViewport);
        _opaqueCropRectLocation = GetShaderLocation(_opaqueViewportShader, "_CropRect");
        var windowConnection = X11Connections.OpenedBetween(connectionsBefore, X11Connections.Open());
        _rawButtons = X11RawButtons.TryOpen(Environment.GetEnvironmentVariable("DISPLAY"));
        if (_rawButtons != null)
        {
            _inputWatch = new X11InputWatch(_rawButtons.ConnectionFd, windowConnection);
            _windowConnectionWatched = windowConnection >= 0;
        }
        _focused = IsWindowFocused();
        _lastFrameStart = Stopwatch.GetTimestamp();
    }

    // Raylib keeps the close request only until its next event poll: every poll here latches it.
    private void PollEvents()
    {
        PollInputEvents();
        _closeRequested |= WindowShouldClose();
    }

    public void PollInput(InputState input)
    {
        if (!_open)
        {
            return;
        }
        // Raylib reads the window's events inside EndDrawing, and they were taken right after; a frame
        // that drew nothing did neither.
        if (!_eventsRead)
        {
            PollEvents();
            ReadEvents(input);
        }
        _eventsRead = false;

        // Window: a minimised window pauses the app, as a headset taken off does.
        _engine?.SetPaused(IsWindowMinimized());
        var focused = IsWindowFocused();
        if (_resized || focused != _focused)
        {
            // The picture must be drawn again for the new size, and a window brought back to the front
            // may have lost it.
            _engine?.RequestRedraw();
        }
        _resized = false;
        _focused = focused;
    }

    /// <summary>
    /// Sleeps until the signal is set, input arrives or the time is up. Input is seen at once where the X
    /// server's raw input is watched, and so are the window's own events (resize, close, focus) where its
    /// connection is watched too; otherwise the window's events are read between naps.
    /// </summary>
    public void WaitForEvents(WakeSignal wake, TimeSpan timeout)
    {
        if (!_open || _engine == null)
        {
            wake.Wait(timeout);
            return;
        }
        var napLength = _inputWatch == null ? _options.UnwatchedIdlePollInterval
            : _windowConnectionWatched ? timeout
            : _options.IdlePollInterval;
        var deadline = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        while (true)
        {
            var left = TimeSpan.FromSeconds((double)(deadline - Stopwatch.GetTimestamp()) / Stopwatch.Frequency);
            var nap = left < napLength ? left : napLength;
            var inputArrived = false;
            if (_inputWatch != null)
            {
                if (_wakeOrInput == null || _wakeOrInput[0] != wake.WaitHandle)
                {
                    _wakeOrInput = new[] { wake.WaitHandle, _inputWatch.Arrived };
                }
                var which = WaitHandle.WaitAny(_wakeOrInput, nap <= TimeSpan.Zero ? TimeSpan.Zero : nap);
                if (which == 0)
                {
                    return;
                }
                inputArrived = which == 1;
            }
            else if (wake.Wait(nap))
            {
                return;
            }
            // GLFW's own wait cannot be reached through Raylib, and other threads could not interrupt it:
            // the window's events are read here instead. Input read here sets the signal.
            PollEvents();
            ReadEvents(_engine.Input);
            // The window's own connection may receive the event a moment after the raw one.
            for (var i = 0; inputArrived && i < 4 && !wake.IsSet; i++)
            {
                Thread.Sleep(1);
                PollEvents();
                ReadEvents(_engine.Input);
            }
            if (wake.IsSet || _resized || _closeRequested || IsWindowMinimized() != _engine.IsPaused ||
                IsWindowFocused() != _focused || Stopwatch.GetTimestamp() >= deadline)
            {
                return;
            }
        }
    }

    /// <summary>Turns what Raylib's last event poll saw into engine input events: once per poll, right after it, as Raylib's queues empty with each.</summary>
    private void ReadEvents(InputState input)
    {
        _resized |= IsWindowResized();

        // Keyboard
        _pressedKeys.Clear();
        for (var key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            _pressedKeys.Add((KeyboardKey)key);
        }
        _typed.Clear();
        Span<char> utf16 = stackalloc char[2];
        for (var codepoint = GetCharPressed(); codepoint != 0; codepoint = GetCharPressed())
        {
            if (Rune.TryCreate(codepoint, out var rune))
            {
                var length = rune.EncodeToUtf16(utf16);
                for (var i = 0; i < length; i++)
                {
                    _typed.Add(utf16[i]);
                }
            }
        }
        _keyboard.Poll(_pressedKeys, KeyDown, KeyRepeated, CollectionsMarshal.AsSpan(_typed), input);
        if (_pressedKeys.Contains(DisplayFit.FullscreenKey))
        {
            DisplayFit.ToggleFullscreen();
            _resized = true;
            // The window moved under a mouse that did not: Raylib keeps the old place until the next motion.
            _startPointer = new StartPointer(GetMousePosition());
        }

        // Mouse
        var overWindow = IsCursorOnScreen();
        _mouse.Moved(_startPointer?.Position(GetMousePosition()) ?? GetMousePosition(), input);
        if (_rawButtons == null)
        {
            // Without the X server's raw events only Raylib's once-a-frame button state is left.
            for (var button = 0; button < MouseEvents.ButtonCount; button++)
            {
                if (IsMouseButtonPressed((MouseButton)button))
                {
                    _mouse.Pressed(button, overWindow, input);
                }
                if (IsMouseButtonReleased((MouseButton)button))
                {
                    _mouse.Released(button, input);
                }
            }
            _mouse.Wheeled(GetMouseWheelMoveV(), overWindow, input);
        }
        else
        {
            // Read right after the event poll, so that whether the pointer is over the window is known
            // for the moment of the press, not a frame late.
            _rawButtonInput = input;
            _rawButtons.Drain(_onRawButton);
            _rawButtonInput = null;
            _inputWatch?.Drained();
        }
    }

    private void OnRawButton(int x11Button, bool pressed)
    {
        var input = _rawButtonInput!;
        var overWindow = IsCursorOnScreen();
        var wheel = MouseEvents.WheelOfX11(x11Button);
        if (wheel != Vector2.Zero)
        {
            if (pressed)
            {
                _mouse.Wheeled(wheel, overWindow, input);
            }
        }
        else if (pressed)
        {
            _mouse.Pressed(MouseEvents.ButtonOfX11(x11Button), overWindow, input);
        }
        else
        {
            _mouse.Released(MouseEvents.ButtonOfX11(x11Button), input);
        }
    }

    public void Render(EngineHost engine)
    {
        if (!_open)
        {
            return;
        }

        if (_options.DrawOnDemand && !engine.NeedsDraw && !_captureRequested)
        {
            // Nothing new to show: keep the frame rate of the frames that draw, without drawing; work
            // for the main thread ends the wait.
            WaitForFrameTime(engine, engine.Wake);
            _lastFrameStart = NextFrameStart();
            return;
        }
        _lastFrameStart = NextFrameStart();

        // Update: what to draw, and the newest pixels of the textures it shows, as many as the budget allows
        var camera = engine.Scene.MainCamera;
        var items = _items;
        if (camera == null)
        {
            items.Clear();
        }
        else
        {
            DrawList.Collect(engine.Scene, camera.Transform.Position, items);
        }
        _textures.UploadWithin(items, engine.Textures, _options.UploadBudgetMilliseconds);
        _textures.ReleaseMissing(engine.Textures);

        // Draw
        BeginDrawing();
        ClearBackground(ToRaylib(camera?.BackgroundColor ?? Color.Black));
        if (camera != null)
        {
            Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
            BeginMode3D(ToRaylib(camera));
            Rlgl.DisableBackfaceCulling();
            var overlays = false;
            var layer = DepthLayer.None;
            // Each depth layer draws into a nearer slice of the depth range than the layers before it: it
            // covers them even where they stand nearer in space.
            var slices = DepthSlices.Count(items);
            var firstPainted = DrawOpaquePagesFrontToBack(items, slices);
            var slice = -1;
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.Overlay && !overlays)
                {
                    overlays = true;
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthTest();
                }
                else if (!item.Overlay && (slice < 0 || item.Layer != layer))
                {
                    layer = item.Layer;
                    Rlgl.DrawRenderBatchActive();
                    DepthSlices.Use(++slice, slices);
                }
                if (item.Renderer != null)
                {
                    if (!firstPainted.Contains(i))
                    {
                        DrawRenderer(item.Renderer);
                    }
                }
                else if (item.Label != null)
                {
                    DrawLabel(item.Label);
                }
            }
            Rlgl.DrawRenderBatchActive();
            DepthSlices.Reset();
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            EndMode3D();
        }
        if (_captureRequested)
        {
            _captureRequested = false;
            LastCapture = ReadScreen();
        }
        EndDrawing();
        // Drawing's end read the window's events too.
        _closeRequested |= WindowShouldClose();
        // Read at once after EndDrawing's event poll: raw button events are checked against where the
        // pointer was at that poll, which a later read would no longer know.
        ReadEvents(engine.Input);
        // Texture frames keep arriving while pages move: only input ends this wait, or the frame would
        // follow every one of them. What arrives while it sleeps unwatched is read at the next frame's start.
        _eventsRead = !WaitForFrameTime(engine, null);
    }

    /// <summary>
    /// When the frame that starts now began: on the beat of the frame rate when it comes at most a frame
    /// after its time, so that waits rounded up to whole milliseconds do not slow the rate; otherwise
    /// (after a sleep, or early for input) the beat starts again from now.
    /// </summary>
    private long NextFrameStart()
    {
        var now = Stopwatch.GetTimestamp();
        if (_options.MaxFramesPerSecond <= 0)
        {
            return now;
        }
        var period = Stopwatch.Frequency / _options.MaxFramesPerSecond;
        var onBeat = _lastFrameStart + period;
        return now >= onBeat && now - onBeat < period ? onBeat : now;
    }

    /// <summary>
    /// Sleeps until the next frame's time. A key or button event read meanwhile starts the next frame at
    /// once, and so does a press and release of the last frame whose release the next frame delivers
    /// (a click) or, where given and no key is held, the signal of other work; pointer motion only gets read.
    /// Returns whether it slept.
    /// </summary>
    private bool WaitForFrameTime(EngineHost engine, WakeSignal? wake)
    {
        if (_options.MaxFramesPerSecond <= 0)
        {
            return false;
        }
        var due = _lastFrameStart + Stopwatch.Frequency / _options.MaxFramesPerSecond;
        if (engine.Input.AnyKeyHeld)
        {
            // A held key acts again in each frame (arrows repeat from the first): frames then keep the
            // rate, or a key tapped while other work came in would act twice before its release is read.
            wake = null;
        }
        var presses = engine.Input.PressesQueued;
        var slept = false;
        while (!engine.Input.HasDeferredReleases && engine.Input.PressesQueued == presses)
        {
            var left = due - Stopwatch.GetTimestamp();
            if (left <= 0)
            {
                return slept;
            }
            slept = true;
            var milliseconds = (int)Math.Ceiling(left * 1000.0 / Stopwatch.Frequency);
            if (_inputWatch == null)
            {
                if (wake != null)
                {
                    wake.Wait(TimeSpan.FromMilliseconds(milliseconds));
                }
                else
                {
                    Thread.Sleep(milliseconds);
                }
                return true;
            }
            int which;
            if (wake != null)
            {
                _inputOrWake[0] = _inputWatch.Arrived;
                _inputOrWake[1] = wake.WaitHandle;
                which = WaitHandle.WaitAny(_inputOrWake, milliseconds);
            }
            else
            {
                which = _inputWatch.Arrived.WaitOne(milliseconds) ? 0 : WaitHandle.WaitTimeout;
            }
            if (which != 0)
            {
                return true;
            }
            PollEvents();
            ReadEvents(engine.Input);
        }
        return slept;
    }

    // The items drawn ahead of the rest, by their place in the frame's list, and each item's depth slice:
    // kept from frame to frame, so that a frame allocates nothing.
    private readonly HashSet<int> _firstPainted = new();
    private int[] _itemSlices = Array.Empty<int>();

    /// <summary>
    /// Draws the pages without transparency or a hole first, the nearest window's first: windows overlap,
    /// and each page drawn later behind a nearer one is then left out before it is shaded, instead of being
    /// shaded whole only to be painted over. Everything else is painted after them, back to front, as
    /// before: what lies behind a page is hidden by its depth, what lies in front paints over it.
    /// </summary>
    /// <returns>the places in <paramref name="items"/> of the pages drawn</returns>
    private HashSet<int> DrawOpaquePagesFrontToBack(List<DrawItem> items, int slices)
    {
        _firstPainted.Clear();
        // The slice of each item, counted from the back as the painting counts them.
        var slice = -1;
        var layer = DepthLayer.None;
        if (_itemSlices.Length < items.Count)
        {
            _itemSlices = new int[Math.Max(items.Count, 2 * _itemSlices.Length)];
        }
        var lastSlice = _itemSlices;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.Overlay && (slice < 0 || item.Layer != layer))
            {
                layer = item.Layer;
                slice++;
            }
            lastSlice[i] = slice;
        }
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Overlay || item.Renderer is not { } renderer || !IsOpaquePage(renderer))
            {
                continue;
            }
            DepthSlices.Use(lastSlice[i], slices);
            DrawRenderer(renderer);
            _firstPainted.Add(i);
        }
        return _firstPainted;
    }

    /// <summary>A page quad without transparency, without a hole for a video, flat: it covers all it spans.</summary>
    private bool IsOpaquePage(Renderer renderer)
    {
        var material = renderer.Material;
        return material.Shader == Material.ViewportShader && renderer.Mesh == MeshShape.Quad && material.MainTexture is { } texture &&
               material.Color.A >= 1f && _textures.IsOpaque(texture.NativeHandle) && _textures.TryGet(texture.NativeHandle, out _) &&
               material.GetVector("_VideoCutoutRect") == Vector4.Zero;
    }

    private void DrawRenderer(Renderer renderer)
    {
        var material = renderer.Material;
        uint textureId = 0;
        if (material.MainTexture is { } texture)
        {
            if (!_textures.TryGet(texture.NativeHandle, out var glTexture))
            {
                return;
            }
            textureId = glTexture.Id;
        }

        var viewport = material.Shader == Material.ViewportShader;
        if (viewport)
        {
            // Uniforms apply to the whole pending batch, so each viewport quad is drawn on its own.
            var crop = material.GetVector("_CropRect");
            var cutout = material.GetVector("_VideoCutoutRect");
            if (cutout == Vector4.Zero && material.Color.A >= 1f && textureId != 0 && _textures.IsOpaque(material.MainTexture!.NativeHandle))
            {
                BeginShaderMode(_opaqueViewportShader);
                SetShaderValue(_opaqueViewportShader, _opaqueCropRectLocation, crop, ShaderUniformDataType.Vec4);
            }
            else
            {
                BeginShaderMode(_viewportShader);
                SetShaderValue(_viewportShader, _cropRectLocation, crop, ShaderUniformDataType.Vec4);
                SetShaderValue(_viewportShader, _cutoutRectLocation, cutout, ShaderUniformDataType.Vec4);
            }
        }
        else
        {
            BeginShaderMode(_unlitShader);
        }

        // A texture without transparency under a solid colour covers whatever lies behind it: blending
        // would only cost the rasteriser a read of what is there.
        var opaque = textureId != 0 && material.Color.A >= 1f && _textures.IsOpaque(material.MainTexture!.NativeHandle);
        if (opaque)
        {
            Rlgl.DisableColorBlend();
        }
        if (CurvedMeshes.Bends(renderer.Mesh) && CurvedSurface.Of(renderer.Transform) is { } curve)
        {
            // The part of the chrome that the page lies over is left out, as a flat quad leaves it out.
            var hole = viewport ? material.GetVector(Material.CoveredRectProperty) : Vector4.Zero;
            CurvedMeshes.Draw(renderer, curve, hole, textureId, ToRaylib(material.Color));
            Rlgl.DrawRenderBatchActive();
            if (opaque)
            {
                Rlgl.EnableColorBlend();
            }
            EndShaderMode();
            return;
        }
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(GlSpace.Model(renderer.Transform.LocalToWorldMatrix));
        var color = ToRaylib(material.Color);
        var covered = viewport ? material.GetVector(Material.CoveredRectProperty) : Vector4.Zero;
        switch (renderer.Mesh)
        {
            case MeshShape.Quad when covered.Z > 0 && covered.W > 0:
                QuadAroundHole.Draw(textureId, color, covered);
                break;
            case MeshShape.Quad:
                Meshes.Quad(textureId, color);
                break;
            case MeshShape.Disc:
                Meshes.Disc(textureId, color);
                break;
            case MeshShape.Box:
                Meshes.Box(color);
                break;
            case MeshShape.Sphere:
                Meshes.Sphere(color);
                break;
        }
        Rlgl.PopMatrix();
        Rlgl.DrawRenderBatchActive();
        if (opaque)
        {
            Rlgl.EnableColorBlend();
        }
        EndShaderMode();
    }

    private void DrawLabel(TextLabel label)
    {
        BeginShaderMode(_unlitShader);
        // Text on a curved window follows the curve as the quad it lies on does.
        if (CurvedSurface.Of(label.Transform)?.Circle() is { } circle)
        {
            _text!.DrawBent(label, ToRaylib(label.Color), circle);
        }
        else
        {
            _text!.Draw(label, ToRaylib(label.Color));
        }
        Rlgl.DrawRenderBatchActive();
        EndShaderMode();
    }

    private static FrameCapture ReadScreen()
    {
        var image = LoadImageFromScreen();
        try
        {
            var pixels = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)image.Data, pixels, 0, pixels.Length);
            return new FrameCapture(pixels, image.Width, image.Height);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private static Camera3D ToRaylib(Camera camera)
    {
        var transform = camera.Transform;
        return new Camera3D
        {
            Position = GlSpace.Point(transform.Position),
            Target = GlSpace.Point(transform.Position + transform.Forward),
            Up = GlSpace.Point(transform.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    private static RlColor ToRaylib(Color color) => new(
        (byte)Math.Round(Math.Clamp(color.R, 0f, 1f) * 255f),
        (byte)Math.Round(Math.Clamp(color.G, 0f, 1f) * 255f),
        (byte)Math.Round(Math.Clamp(color.B, 0f, 1f) * 255f),
        (byte)Math.Round(Math.Clamp(color.A, 0f, 1f) * 255f));

    public void Dispose()
    {
        _inputWatch?.Dispose();
        _inputWatch = null;
        _rawButtons?.Dispose();
        _rawButtons = null;
        if (!_open)
        {
            _text?.Dispose();
            _text = null;
            return;
        }
        _open = false;
        _text?.Dispose();
        _text = null;
        _textures.Dispose();
        UnloadShader(_unlitShader);
        UnloadShader(_viewportShader);
        UnloadShader(_opaqueViewportShader);
        CloseWindow();
    }
}

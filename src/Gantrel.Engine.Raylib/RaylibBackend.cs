using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Gantrel.Engine.Raylib;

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
    private readonly List<int> _pressedKeys = new();
    private readonly List<char> _typed = new();
    private EngineHost? _engine;
    private X11RawButtons? _rawButtons;
    private TextDrawing? _text;
    private Shader _unlitShader;
    private Shader _viewportShader;
    private int _cropRectLocation;
    private int _cutoutRectLocation;
    private bool _captureRequested;
    private bool _open;

    public RaylibBackend(RaylibBackendOptions? options = null)
    {
        _options = options ?? new RaylibBackendOptions();
    }

    public bool ShouldClose => _open && WindowShouldClose();

    public (int Width, int Height) ViewSize => _open ? (GetScreenWidth(), GetScreenHeight()) : (_options.Width, _options.Height);

    /// <summary>The frame read back after <see cref="RequestCapture"/>, once the next frame was drawn.</summary>
    public FrameCapture? LastCapture { get; private set; }

    /// <summary>Reads the next drawn frame back into <see cref="LastCapture"/> before it is shown.</summary>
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
        InitWindow(_options.Width, _options.Height, _options.Title);
        if (!IsWindowReady())
        {
            throw new InvalidOperationException(
                "The window could not be opened. Is there an X display? Set DISPLAY, or run under Xvfb (apt-get install xvfb).");
        }
        _open = true;
        // Escape is a key of the browser (it closes the find bar); only the window's close button quits.
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(_options.MaxFramesPerSecond);

        _unlitShader = LoadShaderFromMemory(null, Shaders.Unlit);
        _viewportShader = LoadShaderFromMemory(null, Shaders.Viewport);
        _cropRectLocation = GetShaderLocation(_viewportShader, "_CropRect");
        _cutoutRectLocation = GetShaderLocation(_viewportShader, "_VideoCutoutRect");
        _text = new TextDrawing();
        _rawButtons = X11RawButtons.TryOpen(Environment.GetEnvironmentVariable("DISPLAY"));
    }

    public void PollInput(InputState input)
    {
        if (!_open)
        {
            return;
        }

        // Window: a minimised window pauses the app, as a headset taken off does.
        _engine?.SetPaused(IsWindowMinimized());

        // Keyboard
        _pressedKeys.Clear();
        for (var key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            _pressedKeys.Add(key);
        }
        _typed.Clear();
        for (var codepoint = GetCharPressed(); codepoint != 0; codepoint = GetCharPressed())
        {
            _typed.AddRange(char.ConvertFromUtf32(codepoint));
        }
        _keyboard.Poll(
            _pressedKeys.Select(k => (KeyboardKey)k),
            key => IsKeyDown(key),
            key => IsKeyPressedRepeat(key),
            _typed,
            input);

        // Mouse
        var overWindow = IsCursorOnScreen();
        _mouse.Moved(GetMousePosition(), input);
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
    }

    public void Render(EngineHost engine)
    {
        if (!_open)
        {
            return;
        }

        // Update: what to draw, and the newest pixels of every texture it shows
        var camera = engine.Scene.MainCamera;
        var items = camera == null ? new List<DrawItem>() : DrawList.Collect(engine.Scene, camera.Transform.Position);
        foreach (var item in items)
        {
            if (item.Renderer?.Material.MainTexture is { } texture)
            {
                _textures.Update(texture.NativeHandle, engine.Textures);
            }
        }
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
            foreach (var item in items)
            {
                if (item.Overlay && !overlays)
                {
                    overlays = true;
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthTest();
                }
                else if (!item.Overlay && item.Layer != layer)
                {
                    // A new depth layer starts on a fresh depth buffer: it covers the layers below it
                    // even where they stand nearer in space.
                    layer = item.Layer;
                    Rlgl.DrawRenderBatchActive();
                    DepthBuffer.Clear();
                }
                if (item.Renderer != null)
                {
                    DrawRenderer(item.Renderer);
                }
                else if (item.Label != null)
                {
                    DrawLabel(item.Label);
                }
            }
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

        // Raw pointer buttons are read right after Raylib's own event poll (inside EndDrawing), so that
        // whether the pointer is over the window is known for the moment of the press, not a frame late.
        _rawButtons?.Drain((x11Button, pressed) =>
        {
            var overWindow = IsCursorOnScreen();
            var wheel = MouseEvents.WheelOfX11(x11Button);
            if (wheel != Vector2.Zero)
            {
                if (pressed)
                {
                    _mouse.Wheeled(wheel, overWindow, engine.Input);
                }
            }
            else if (pressed)
            {
                _mouse.Pressed(MouseEvents.ButtonOfX11(x11Button), overWindow, engine.Input);
            }
            else
            {
                _mouse.Released(MouseEvents.ButtonOfX11(x11Button), engine.Input);
            }
        });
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
            BeginShaderMode(_viewportShader);
            var crop = material.GetVector("_CropRect");
            var cutout = material.GetVector("_VideoCutoutRect");
            SetShaderValue(_viewportShader, _cropRectLocation, crop, ShaderUniformDataType.Vec4);
            SetShaderValue(_viewportShader, _cutoutRectLocation, cutout, ShaderUniformDataType.Vec4);
        }
        else
        {
            BeginShaderMode(_unlitShader);
        }

        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(GlSpace.Model(renderer.Transform.LocalToWorldMatrix));
        var color = ToRaylib(material.Color);
        switch (renderer.Mesh)
        {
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
        EndShaderMode();
    }

    private void DrawLabel(TextLabel label)
    {
        BeginShaderMode(_unlitShader);
        _text!.Draw(label, ToRaylib(label.Color));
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
        _rawButtons?.Dispose();
        _rawButtons = null;
        if (!_open)
        {
            return;
        }
        _open = false;
        _text?.Dispose();
        _textures.Dispose();
        UnloadShader(_unlitShader);
        UnloadShader(_viewportShader);
        CloseWindow();
    }
}

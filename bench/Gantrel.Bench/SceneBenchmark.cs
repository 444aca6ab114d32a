using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Gantrel.Bench;

using Gantrel.Engine.Core;
using Gantrel.Engine.Raylib;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;

/// <summary>
/// Frame time of the desktop window with 1, 3, 6 and 12 web-view-sized quads (1100×1100 textures, viewport
/// material; six browser windows of two web views each make twelve), each with and without a fresh
/// texture frame published to every quad before every frame. Vsync and the frame cap are off, and every frame is drawn
/// (as on a headset, not on demand), so that a frame costs what it draws; a frame is one engine step: input, updates, uploads, drawing and the buffer
/// swap. Bytes allocated are those of the frame loop's thread inside the steps, after the warm-up.
/// Options: --frames N (measured frames a configuration, 300), --warmup N (30), --upload-budget-ms N
/// (the window's own default otherwise).
/// </summary>
public sealed class SceneBenchmark : IBenchmark
{
    private const int TextureSize = 1100;

    public string Name => "scene";

    public int Run(string[] args)
    {
        var frames = Option(args, "--frames", 300);
        var warmup = Option(args, "--warmup", 30);
        var budget = Option(args, "--upload-budget-ms", -1);
        using var display = VirtualDisplay.EnsureDisplay();

        // One window for every configuration: Raylib opens one window per process.
        var options = new RaylibBackendOptions { VSync = false, MaxFramesPerSecond = 0, DrawOnDemand = false };
        if (budget >= 0)
        {
            options = options with { UploadBudgetMilliseconds = budget };
        }
        var backend = new RaylibBackend(options);
        using var engine = EngineHost.Create(new EngineOptions(), backend);
        engine.Scheduler.BindToCurrentThread();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        backend.Open(engine);
        var (width, height) = engine.ViewSize;
        Console.WriteLine($"window {width}x{height}, vsync off, {frames} frames a configuration after {warmup} warm-up frames, " +
                          $"upload budget {options.UploadBudgetMilliseconds} ms a frame");

        var quads = new List<(SceneObject Quad, Texture Texture, byte[][] Frames)>();
        foreach (var count in new[] { 1, 3, 6, 12 })
        {
            while (quads.Count < count)
            {
                quads.Add(AddQuad(engine, quads.Count));
            }
            foreach (var uploads in new[] { false, true })
            {
                var times = new double[frames];
                long allocated = 0;
                var shown = new long[quads.Count];
                var uploaded = 0;
                for (var i = -warmup; i < frames; i++)
                {
                    if (uploads)
                    {
                        foreach (var (_, texture, pixels) in quads)
                        {
                            engine.Textures.Publish(texture.NativeHandle, pixels[i & 1], TextureSize, TextureSize);
                        }
                    }
                    var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                    var start = Stopwatch.GetTimestamp();
                    engine.Step();
                    if (i >= 0)
                    {
                        times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                        allocated += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                        for (var q = 0; q < quads.Count; q++)
                        {
                            var sequence = engine.Textures.Current(quads[q].Texture.NativeHandle)?.Sequence ?? 0;
                            uploaded += sequence != shown[q] ? 1 : 0;
                            shown[q] = sequence;
                        }
                    }
                }
                if (uploads)
                {
                    // What did not fit a frame's upload budget waited, and was replaced by a newer frame.
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  quads={count}: {(double)uploaded / frames:0.0} texture uploads a frame of {count} published"));
                }
                Array.Sort(times);
                var p50 = times[(int)Math.Floor(0.50 * (frames - 1))];
                var p99 = times[(int)Math.Ceiling(0.99 * (frames - 1))];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"scene: quads={count} uploads={(uploads ? "on" : "off")} p50_ms={p50:0.00} p99_ms={p99:0.00} alloc_bytes_per_frame={(double)allocated / frames:0}"));
            }
        }
        return 0;
    }

    /// <summary>A 2×2 quad (1100 pixels at 550 a unit) in a grid of four by three, all in view.</summary>
    private static (SceneObject, Texture, byte[][]) AddQuad(EngineHost engine, int index)
    {
        var quad = new SceneObject($"Quad{index}");
        quad.Transform.Position = new Vector3((index % 4 - 1.5f) * 2.1f, (1 - index / 4) * 2.1f, 6f);
        quad.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var renderer = quad.AddComponent<Renderer>();
        renderer.Material = engine.Resources.LoadMaterial(Material.ViewportShader);
        var texture = Texture.Create(TextureSize, TextureSize);
        renderer.Material.MainTexture = texture;
        // Two different frames to alternate between, so that every upload changes what is shown.
        var frames = new[] { Pattern(index, 0), Pattern(index, 1) };
        engine.Textures.Publish(texture.NativeHandle, frames[0], TextureSize, TextureSize);
        return (quad, texture, frames);
    }

    private static byte[] Pattern(int index, int phase)
    {
        var pixels = new byte[TextureSize * TextureSize * 4];
        for (var y = 0; y < TextureSize; y++)
        {
            for (var x = 0; x < TextureSize; x++)
            {
                var i = (y * TextureSize + x) * 4;
                pixels[i] = (byte)(x * 255 / TextureSize);
                pixels[i + 1] = (byte)(y * 255 / TextureSize);
                pixels[i + 2] = (byte)((index * 40 + phase * 120) & 0xFF);
                pixels[i + 3] = 255;
            }
        }
        return pixels;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var value) && value > 0 ? value : fallback;
    }
}

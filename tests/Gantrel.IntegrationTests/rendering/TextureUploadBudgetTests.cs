using System.Numerics;

namespace Gantrel.IntegrationTests.Rendering;

using Gantrel.Engine.Core;
using Gantrel.Engine.Raylib;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.IntegrationTests.Support;

/// <summary>Texture frames that do not fit a frame's upload budget wait their turn; none starves, the newest wins.</summary>
public sealed class TextureUploadBudgetTests
{
    [Fact]
    public void WithRoomForOneUploadAFrameEveryStreamStillGetsItsTurn() => WindowProcess.Run(this, () =>
    {
        WindowSession.RequireWindowProcess();
        // No budget at all: one upload a frame, whatever it costs.
        var backend = new RaylibBackend(new RaylibBackendOptions { VSync = false, MaxFramesPerSecond = 0, UploadBudgetMilliseconds = 0 });
        using var engine = EngineHost.Create(new EngineOptions(), backend);
        engine.Scheduler.BindToCurrentThread();
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var textures = new List<Texture>();
        for (var i = 0; i < 3; i++)
        {
            var texture = Texture.Create(8, 8);
            WindowSession.Quad($"Stream{i}", new Vector3(i - 1f, 0, 3), 0.9f, new Material($"Stream{i}") { MainTexture = texture });
            textures.Add(texture);
        }
        backend.Open(engine);
        // A first frame each; streams that never showed anything go first, one a frame.
        foreach (var texture in textures)
        {
            engine.Textures.Publish(texture.NativeHandle, new byte[8 * 8 * 4], 8, 8);
        }
        for (var i = 0; i < textures.Count; i++)
        {
            engine.Step();
            Assert.Equal(textures.Count - 1 - i, textures.Count(t => engine.Textures.HasPending(t.NativeHandle)));
        }

        var uploads = new int[textures.Count];
        var lastSeen = textures.Select(t => engine.Textures.Current(t.NativeHandle)!.Sequence).ToArray();
        for (var frame = 0; frame < 30; frame++)
        {
            // Every stream has a new frame before every engine frame, as busy pages would.
            foreach (var texture in textures)
            {
                engine.Textures.Publish(texture.NativeHandle, new byte[8 * 8 * 4], 8, 8);
            }
            engine.Step();
            var uploadedNow = 0;
            for (var i = 0; i < textures.Count; i++)
            {
                var sequence = engine.Textures.Current(textures[i].NativeHandle)!.Sequence;
                if (sequence != lastSeen[i])
                {
                    uploads[i]++;
                    uploadedNow++;
                    // What was uploaded is the newest frame that stream had.
                    Assert.Equal(engine.Textures.PublishedCount(textures[i].NativeHandle), sequence);
                }
                lastSeen[i] = sequence;
            }
            Assert.Equal(1, uploadedNow);
        }

        Assert.All(uploads, count => Assert.InRange(count, 9, 11));
    });
}

using System.Numerics;

namespace Gantrel.IntegrationTests.Immersive;

using Gantrel.Engine.Core;
using Gantrel.Engine.Input;
using Gantrel.Engine.Rendering;
using Gantrel.IntegrationTests.Support;
using Gantrel.Platform.Desktop.Headset;
using Gantrel.Platform.Desktop.Immersive;

/// <summary>
/// A web view on a headless engine with what an immersive session needs around it: the viewer's
/// camera and the headset emulation, and mouse and keys fed to the engine as the window would.
/// </summary>
internal sealed class ImmersiveHarness : IDisposable
{
    public const string FIXTURE_PATH = "/immersive/fixture.html";

    public ImmersiveHarness(BrowserFixture browser, int width = 800, int height = 600)
    {
        var fixture = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "immersive", "immersive-fixture.html"));
        browser.Server.AddPage(FIXTURE_PATH, fixture);
        View = new WebViewHarness(browser.Factory, width, height);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FieldOfView = 90f;
        Emulation = new SceneObject(DesktopHeadset.EMULATION_OBJECT_NAME).AddComponent<HeadsetEmulation>();
        FixtureUrl = browser.Server.Url(FIXTURE_PATH);
        FlatSize = (width, height);
    }

    /// <summary>The page's size in the window.</summary>
    public (int Width, int Height) FlatSize { get; }

    public WebViewHarness View { get; }

    public HeadsetEmulation Emulation { get; }

    public string FixtureUrl { get; }

    public EngineHost Engine => View.Engine;

    public ImmersiveMode? Mode => Engine.Scene.Find(ImmersiveMode.OBJECT_NAME)?.GetComponents<ImmersiveMode>().FirstOrDefault();

    public bool IsImmersive => Mode is { IsActive: true };

    /// <summary>Loads the fixture and waits until the page has asked whether immersive sessions are supported.</summary>
    public void LoadFixture()
    {
        Assert.True(View.Load(FixtureUrl), "the fixture loads");
        View.WaitForPage("window.fixture && window.fixture.supported !== null", "the fixture knows whether immersive sessions are supported");
    }

    /// <summary>Clicks "Enter VR" as the user would and waits until the session fills the view.</summary>
    public void Enter()
    {
        var button = PageScript.CentreOf(View.Desktop, "#enter");
        View.View.Click(button.X * FlatSize.Width, button.Y * FlatSize.Height);
        View.WaitForPage("fixture.running && fixture.frames > 2", "the session runs and draws");
        View.WaitUntil(() => IsImmersive, "the session fills the view");
    }

    public void Input(params InputEvent[] events)
    {
        foreach (var e in events)
        {
            Engine.Input.Enqueue(e);
        }
        Engine.Step();
    }

    public void MoveMouse(float x, float y) => Input(InputEvent.MouseMoved(new Vector2(x, y)));

    /// <summary>The texture's pixel at fractions of its width and height.</summary>
    public (int R, int G, int B) Pixel(double x, double y)
    {
        var frame = Engine.Textures.Current(View.Texture)!;
        var index = ((int)(y * (frame.Height - 1)) * frame.Width + (int)(x * (frame.Width - 1))) * 4;
        return (frame.Pixels[index], frame.Pixels[index + 1], frame.Pixels[index + 2]);
    }

    public (int Width, int Height) FrameSize
    {
        get
        {
            var frame = Engine.Textures.Current(View.Texture);
            return frame == null ? (0, 0) : (frame.Width, frame.Height);
        }
    }

    public static bool Near((int R, int G, int B) actual, (int R, int G, int B) expected, int tolerance = 40) =>
        Math.Abs(actual.R - expected.R) < tolerance && Math.Abs(actual.G - expected.G) < tolerance && Math.Abs(actual.B - expected.B) < tolerance;

    public void WaitForPixel(double x, double y, Func<(int R, int G, int B), bool> condition, string description) =>
        View.WaitUntil(() => Engine.Textures.Current(View.Texture) != null && condition(Pixel(x, y)), $"{description} (now {SafePixel(x, y)})");

    private string SafePixel(double x, double y) => Engine.Textures.Current(View.Texture) == null ? "no frame" : Pixel(x, y).ToString();

    public void Dispose() => View.Dispose();
}

/*
 * Drives a button through a simulated pointer in a headless engine and checks the colour of its
 * shape, its click count and its on state. The constructor builds a new scene for each test: the
 * engine, a pointer whose viewer stands at the origin, the registered templates, then a button one
 * unit ahead on +z. Hover and click colours show as soon as the pointer call returns, whereas the
 * end of a click flash comes from a timer on another thread and shows after the engine has
 * stepped. Tests that wait for that end must therefore step the engine, directly or through
 * StepUntil.
 */
using System.Numerics;

namespace Gantrel.Tests.Widgets;

using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.Tests.Support;
using Gantrel.Widgets;
using Gantrel.Windowing;

public sealed class ButtonTests : IDisposable
{
    /// <summary>
    /// White less 0.15 per colour channel for hover and less 0.3 for click. The derived alpha is 0,
    /// not 1, and the comparisons include it.
    /// </summary>
    private static readonly Color DefaultHover = new(0.85f, 0.85f, 0.85f, 0f);
    private static readonly Color DefaultClick = new(0.7f, 0.7f, 0.7f, 0f);
    private static readonly Vector3 Centre = new(0, 0, 1);

    private readonly EngineHost _engine = EngineHost.CreateHeadless();
    private readonly Pointer _pointer;
    private readonly Button _button;
    private int _clicks;

    public ButtonTests()
    {
        _pointer = new Pointer(_engine, Vector3.Zero);
        // The templates must be registered before Button.Instantiate, which builds the button from
        // them.
        WindowingTemplates.Register();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = Centre;
        _button = Button.Instantiate(parent.Transform);
        _button.Clicked += (_, _) => _clicks++;
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Looks the shape up again on each read, so it also finds the new one after SetShape has
    /// replaced the old.
    /// </summary>
    private Color ShapeColor => _button.SceneObject.GetComponentInChildren<ButtonShape>()!.Color;

    [Fact]
    public void AWhiteButtonShowsTheDefaultHoverAndClickColoursAndFlashesBackToWhiteOnTheMainThread()
    {
        _pointer.MoveTo(Centre);
        ColorAssert.Equal(DefaultHover, ShapeColor);

        _pointer.Click(Centre);
        Assert.Equal(1, _clicks);
        ColorAssert.Equal(DefaultClick, ShapeColor);

        // The timer fires on its own thread and hands the repaint to the frame loop, which has not run yet.
        Assert.True(SpinWait.SpinUntil(() => _engine.Scheduler.HasPosted, TimeSpan.FromSeconds(10)), "the flash timer never fired");
        // The repaint is posted but not run, so the click colour must still show; a change here
        // would mean that the timer's thread had touched the scene.
        ColorAssert.Equal(DefaultClick, ShapeColor);
        _engine.Step();
        // White again, not the hover colour, although the pointer is still over the button.
        ColorAssert.Equal(Color.White, ShapeColor);
    }

    [Fact]
    public void TheFlashEndsAboutAHundredMillisecondsAfterTheClick()
    {
        _pointer.Click(Centre);
        var clock = System.Diagnostics.Stopwatch.StartNew();

        Assert.True(_engine.StepUntil(() => ShapeColor == Color.White, maxFrames: 1000, TimeSpan.FromMilliseconds(2)));

        // The lower bound leaves 10 ms for timer granularity, and the upper one is wide so that a
        // slow machine does not fail the test.
        Assert.InRange(clock.ElapsedMilliseconds, 90, 3000);
    }

    /// <summary>
    /// Setting IsOn from code flashes like a click but does not raise Clicked, so a listener hears
    /// about the user's clicks and not about the program's own changes.
    /// </summary>
    [Fact]
    public void SettingIsOnInInstantModeFlashesTheClickColour()
    {
        _button.IsOn = true;

        ColorAssert.Equal(DefaultClick, ShapeColor);
        Assert.True(_engine.StepUntil(() => ShapeColor == Color.White, maxFrames: 1000, TimeSpan.FromMilliseconds(2)));
        Assert.Equal(0, _clicks);
    }

    /// <summary>
    /// While on, the click colour survives the pointer leaving, yet entering again still shows the
    /// hover colour. Switching off paints the normal colour at once, although the pointer is over
    /// the button. Clicked is raised for both directions, hence two clicks.
    /// </summary>
    [Fact]
    public void ASwitchStaysInTheClickColourWhileOnAndReturnsToNormalWhenSwitchedOff()
    {
        _button.Mode = ButtonMode.Switch;

        _pointer.Click(Centre);
        Assert.True(_button.IsOn);
        ColorAssert.Equal(DefaultClick, ShapeColor);
        _pointer.PointAway();
        ColorAssert.Equal(DefaultClick, ShapeColor);

        _pointer.MoveTo(Centre);
        ColorAssert.Equal(DefaultHover, ShapeColor);
        _pointer.Click(Centre);
        Assert.False(_button.IsOn);
        ColorAssert.Equal(Color.White, ShapeColor);
        _pointer.PointAway();
        ColorAssert.Equal(Color.White, ShapeColor);

        Assert.Equal(2, _clicks);
    }

    [Fact]
    public void ColoursThatWereSetReplaceTheDerivedOnes()
    {
        var hover = new Color(0.1f, 0.2f, 0.3f, 1f);
        var click = new Color(0.4f, 0.5f, 0.6f, 1f);
        _button.HoverColor = hover;
        _button.ClickColor = click;
        // Setting them repaints nothing.
        ColorAssert.Equal(Color.White, ShapeColor);

        _pointer.MoveTo(Centre);
        ColorAssert.Equal(hover, ShapeColor);
        _pointer.Click(Centre);
        ColorAssert.Equal(click, ShapeColor);
    }

    /// <summary>
    /// The new colour wins over the hover colour until the next pointer event. The derived colours
    /// subtract 0.15 and 0.3 without clamping: 0.2 becomes 0.05 for hover and -0.1 for click.
    /// </summary>
    [Fact]
    public void SettingTheColourWhileHoveredPaintsItAtOnceAndDerivesTheOthersFromIt()
    {
        _pointer.MoveTo(Centre);
        var red = new Color(1f, 0.2f, 0.2f, 1f);

        _button.Color = red;

        ColorAssert.Equal(red, ShapeColor);
        ColorAssert.Equal(new Color(0.85f, 0.05f, 0.05f, 0f), _button.HoverColor);
        ColorAssert.Equal(new Color(0.7f, -0.1f, -0.1f, 0f), _button.ClickColor);
    }

    /// <summary>
    /// Width is in the units of the button's parent, so the shape's own scale is the width divided
    /// by the button's scale: 0.5 / 0.6 = 0.8333. The height keeps the circle's diameter, and
    /// reading Width multiplies the two scales again to get 0.5.
    /// </summary>
    [Fact]
    public void WidthStretchesTheShapeAgainstTheButtonScale()
    {
        _button.SetScale(0.6f);

        _button.Width = 0.5f;

        var shape = _button.SceneObject.GetComponentInChildren<ButtonShape>()!;
        Assert.Equal(0.8333f, shape.Transform.LocalScale.X, 3);
        Assert.Equal(ButtonTemplates.CIRCLE_DIAMETER, shape.Transform.LocalScale.Y);
        Assert.Equal(0.5f, _button.Width, 5);
    }

    [Fact]
    public void TextAndLabelPlacementGoToTheButtonText()
    {
        _button.Text = "·";
        _button.CharacterSize = 0.2f;
        _button.SetTextPosition(0.1f, 0.2f);
        _button.SetTextScale(2f, 3f);

        var label = _button.TextMesh;
        Assert.Equal("ButtonText", label.Name);
        Assert.Equal("·", label.Text);
        Assert.Equal(0.2f, label.CharacterSize);
        Assert.Equal(new Vector3(0.1f, 0.2f, ButtonTemplates.SHAPE_DEPTH), label.Transform.LocalPosition);
        Assert.Equal(new Vector3(2f, 3f, 1f), label.Transform.LocalScale);
    }

    [Fact]
    public void SettingTheCircleShapeOnlyWarns()
    {
        var warnings = new List<string>();
        void Record(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(message);
            }
        }
        Log.MessageLogged += Record;
        try
        {
            _button.SetShape(ButtonShapeType.Circle);
        }
        finally
        {
            // MessageLogged is a static event, so a handler left on it would go on recording
            // during later tests, even after a failure here.
            Log.MessageLogged -= Record;
        }

        Assert.Equal(new[] { "Not setting the button shape to Circle, because that is the default" }, warnings);
        Assert.NotNull(_button.SceneObject.Transform.Find("ButtonShape"));
    }

    [Fact]
    public void TheRectangularShapeReplacesTheRoundOneAndTakesTheClicks()
    {
        // Fetched before the change, because the lookup by name would not find the old shape once
        // it is replaced.
        var oldShape = _button.SceneObject.Transform.Find("ButtonShape")!.SceneObject;

        _button.SetShape(ButtonShapeType.Rectangle);

        Assert.True(oldShape.IsDestroyed);
        var shape = _button.SceneObject.GetComponentInChildren<ButtonShape>()!;
        Assert.Equal("RectangularButtonShape", shape.Name);
        _pointer.MoveTo(Centre);
        ColorAssert.Equal(DefaultHover, shape.Color);
        _pointer.Click(Centre);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void AnUnknownShapeTypeIsRefusedAndTheShapeKept()
    {
        var error = Assert.Throws<ArgumentException>(() => _button.SetShape((ButtonShapeType)7));

        // ArgumentException appends a parameter name to its Message when given one, so this exact
        // match also requires that none is passed.
        Assert.Equal("Invalid button shape type.", error.Message);
        Assert.NotNull(_button.SceneObject.Transform.Find("ButtonShape"));
    }

    [Fact]
    public void AButtonWithoutItsLabelFailsTheChildLookup()
    {
        // The template has a shape and a renderer but no label, so the missing label is what the
        // lookup in Init trips over. Instantiating it succeeds; the failure waits for the explicit
        // Init call.
        Resources.Current.RegisterTemplate("UI/Broken", root =>
        {
            var shape = new SceneObject("ButtonShape", root.Transform);
            shape.AddComponent<Renderer>();
            shape.AddComponent<ButtonShape>();
            root.AddComponent<Button>();
        });
        var button = Resources.Current.Instantiate("UI/Broken").GetComponent<Button>()!;

        var error = Assert.Throws<InvalidOperationException>(button.Init);

        Assert.Equal("No child ButtonText instance found.", error.Message);
    }
}

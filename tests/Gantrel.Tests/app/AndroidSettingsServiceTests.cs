/*
 * Checks how AndroidSettingsService picks its default keyboard setting and what a set of it does
 * to the input manager. Both tests build the service over an InputFixture, which they keep in a
 * field so that Dispose can clean it up even after a failed assertion.
 */
namespace Gantrel.Tests.App;

using Gantrel.Engine.Services;
using Gantrel.Input;
using Gantrel.Services;
using Gantrel.Tests.Input.Fakes;

public sealed class AndroidSettingsServiceTests : IDisposable
{
    private InputFixture? _fixture;

    public void Dispose() => _fixture?.Dispose();

    [Theory]
    [InlineData(SystemLanguage.Chinese, true)]
    [InlineData(SystemLanguage.ChineseSimplified, true)]
    [InlineData(SystemLanguage.ChineseTraditional, true)]
    [InlineData(SystemLanguage.Japanese, true)]
    [InlineData(SystemLanguage.Korean, true)]
    [InlineData(SystemLanguage.English, false)]
    [InlineData(SystemLanguage.Portuguese, false)]
    [InlineData(SystemLanguage.Russian, false)]
    [InlineData(SystemLanguage.Unknown, false)]
    public void TheDefaultKeyboardFollowsTheSystemLanguage(SystemLanguage language, bool useDaydreamKeyboard)
    {
        // Built before the input manager, as at start-up: the default must not reset any keyboard.
        _fixture = new InputFixture(options: new EngineOptions { SystemLanguage = language });

        var settings = new AndroidSettingsService();

        Assert.Equal(useDaydreamKeyboard, settings.UseDaydreamKeyboardWhenAvailable);
    }

    [Fact]
    public void EverySetChoosesTheOnScreenKeyboardAgain()
    {
        _fixture = new InputFixture().Init();
        var settings = new AndroidSettingsService();
        // Init and the service's constructor together have asked the factory once; the counts
        // below build on this.
        Assert.Equal(1, _fixture.Factory.Calls);
        var platformKeyboard = new FakeOnScreenKeyboard(_fixture.Log, "platform");
        // Swapped in after Init, so this keyboard can only come into use if a later set asks the
        // factory again.
        _fixture.Factory.Current = platformKeyboard;
        var received = new List<string>();
        InputManager.KeyboardInputReceived += (_, e) => received.Add(e.Value);

        settings.UseDaydreamKeyboardWhenAvailable = false;
        settings.UseDaydreamKeyboardWhenAvailable = false;
        settings.UseDaydreamKeyboardWhenAvailable = true;

        // One call from Init plus three sets makes 4, so setting false twice asks twice.
        Assert.Equal(4, _fixture.Factory.Calls);
        Assert.True(settings.UseDaydreamKeyboardWhenAvailable);
        platformKeyboard.Type("x");
        // A single "x" shows that choosing the same keyboard three times did not leave it
        // subscribed more than once.
        Assert.Equal(new[] { "x" }, received);
    }
}

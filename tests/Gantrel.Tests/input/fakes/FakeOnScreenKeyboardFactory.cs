/*
 * Hands out whichever keyboard the test has put in Current and counts the requests, so a test can
 * swap keyboards between two calls.
 */
namespace Gantrel.Tests.Input.Fakes;

using Gantrel.Input;

internal sealed class FakeOnScreenKeyboardFactory : IOnScreenKeyboardInputFactory
{
    public FakeOnScreenKeyboardFactory(IOnScreenKeyboardInput keyboard)
    {
        Current = keyboard;
    }

    /// <summary>What the next <see cref="GetInstance"/> returns.</summary>
    public IOnScreenKeyboardInput Current { get; set; }

    public int Calls { get; private set; }

    public IOnScreenKeyboardInput GetInstance()
    {
        Calls++;
        return Current;
    }
}

namespace Gantrel.WebView;


/// <summary>Something that can hold the keyboard focus and take typed input: a web view, the chrome, the tab manager.</summary>
public interface IView
{
    void Focus();

    void Blur();

    /// <summary>Typed text, or a chord name such as "Enter" or "cmd+a".</summary>
    void HandleKeyboardInput(string key);
}

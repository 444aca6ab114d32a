namespace Gantrel.Voice;

using Gantrel.Shared;

/// <summary>
/// One recognition, settled once: either <see cref="Finished"/> with the recognised text or
/// <see cref="Failed"/>. The recognizer keeps the resolve and reject handed out by the constructor.
/// </summary>
public class SpeechRecognizerSession
{
    private readonly Action _finish;
    private bool _settled;

    /// <param name="finish">asks the recognizer to stop listening</param>
    /// <param name="resolve">raises <see cref="Finished"/> with the text</param>
    /// <param name="reject">raises <see cref="Failed"/></param>
    public SpeechRecognizerSession(Action finish, out Action<string> resolve, out Action reject)
    {
        _finish = finish ?? throw new ArgumentNullException(nameof(finish));
        resolve = Resolve;
        reject = Reject;
    }

    public event EventHandler? Failed;

    public event EventHandler<EventArgs<string>>? Finished;

    /// <summary>Stops listening now; the text heard so far still arrives through <see cref="Finished"/>.</summary>
    public void Finish() => _finish();

    protected virtual void OnFailed() => Failed?.Invoke(this, EventArgs.Empty);

    protected virtual void OnFinished(EventArgs<string> e) => Finished?.Invoke(this, e);

    // A promise settles once; a late second outcome would tell subscribers a different story.
    private void Resolve(string text)
    {
        if (_settled)
        {
            return;
        }
        _settled = true;
        OnFinished(new EventArgs<string>(text));
    }

    private void Reject()
    {
        if (_settled)
        {
            return;
        }
        _settled = true;
        OnFailed();
    }
}

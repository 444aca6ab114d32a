namespace Gantrel.Voice;

using Gantrel.Input;
using Gantrel.Shared;

/// <summary>What a caller holds while dictating: the recognised text is typed into the focused field, one character at a time.</summary>
public class DictationSession
{
    private readonly SpeechRecognizerSession _speechSession;

    public DictationSession(SpeechRecognizerSession speechSession)
    {
        _speechSession = speechSession ?? throw new ArgumentNullException(nameof(speechSession));
        _speechSession.Failed += SpeechSession_Failed;
        _speechSession.Finished += SpeechSession_Finished;
    }

    public event EventHandler? Failed;

    public event EventHandler? Finished;

    /// <summary>Stops listening now; the text heard so far still arrives and is typed.</summary>
    public void Finish() => _speechSession.Finish();

    protected virtual void OnFailed() => Failed?.Invoke(this, EventArgs.Empty);

    protected virtual void OnFinished() => Finished?.Invoke(this, EventArgs.Empty);

    private void SpeechSession_Failed(object? sender, EventArgs e) => OnFailed();

    private void SpeechSession_Finished(object? sender, EventArgs<string> e)
    {
        // One UTF-16 unit per key, exactly as if it had been typed.
        foreach (var unit in e.Value)
        {
            InputManager.DispatchKey(unit.ToString());
        }
        OnFinished();
    }
}

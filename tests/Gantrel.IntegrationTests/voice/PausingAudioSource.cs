namespace Gantrel.IntegrationTests.Voice;

using Gantrel.Platform.Desktop.Speech;

/// <summary>
/// Recorded samples that stop at a chosen point until the test lets them go on, so that a test can act
/// at an exact moment of the speech however fast the machine is.
/// </summary>
internal sealed class PausingAudioSource : IAudioSource
{
    private readonly short[] _samples;
    private readonly int _pauseAt;
    private readonly ManualResetEventSlim _reached = new();
    private readonly ManualResetEventSlim _resume = new();
    private int _position;

    public PausingAudioSource(short[] samples, double pauseAtSeconds)
    {
        _samples = samples;
        _pauseAt = (int)(pauseAtSeconds * SpeechTestData.SampleRate);
        if (_pauseAt <= 0 || _pauseAt >= samples.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(pauseAtSeconds), "The pause must fall inside the recording.");
        }
    }

    public bool Reached => _reached.IsSet;

    public bool Disposed { get; private set; }

    public void Resume() => _resume.Set();

    public int Read(short[] buffer)
    {
        if (_position >= _pauseAt && !_resume.IsSet)
        {
            _reached.Set();
            _resume.Wait(TimeSpan.FromSeconds(30));
        }
        var limit = _position < _pauseAt ? _pauseAt : _samples.Length;
        var count = Math.Min(buffer.Length, limit - _position);
        Array.Copy(_samples, _position, buffer, 0, count);
        _position += count;
        return count;
    }

    public void Dispose() => Disposed = true;
}

namespace Gantrel.Platform.Desktop.Speech;


/// <summary>Speech as 16 kHz mono 16-bit samples, read on a worker thread.</summary>
internal interface IAudioSource : IDisposable
{
    /// <summary>
    /// Fills the start of the buffer, waiting as long as a microphone would; the number of samples
    /// read, 0 at the end of the audio. Failures are <see cref="IOException"/>s that say what went wrong.
    /// </summary>
    int Read(short[] buffer);
}

/*
 * Records from an ALSA device in short blocking reads. CaptureProblem and Open both go through
 * OpenDevice, so the probe applies the same format, rate and latency that recording uses. The
 * probe closes its handle straight away, while Open passes the handle to a new instance, which
 * owns it until Dispose. Read then hands out samples block by block and recovers from
 * interruptions where ALSA can.
 */
using System.Runtime.InteropServices;

namespace Gantrel.Platform.Desktop.Speech;


/// <summary>Live audio from an ALSA capture device, 16 kHz mono 16-bit.</summary>
internal sealed unsafe class AlsaCaptureSource : IAudioSource
{
    // Blocks of 100 ms keep a stop request waiting no longer than that.
    private const int BlockSamples = PocketSphinxDecoder.SampleRate / 10;
    private const uint LatencyMicroseconds = 500_000;

    private readonly AlsaLibrary _alsa;
    private IntPtr _pcm;

    private AlsaCaptureSource(AlsaLibrary alsa, IntPtr pcm)
    {
        _alsa = alsa;
        _pcm = pcm;
    }

    /// <summary>Whether the device opens for 16 kHz mono capture now.</summary>
    public static bool CanCapture(string device) => CaptureProblem(device) == null;

    /// <summary>Why the device does not open for 16 kHz mono capture now, or null when it does.</summary>
    public static MicrophoneProblem? CaptureProblem(string device)
    {
        var alsa = AlsaLibrary.Current;
        if (alsa == null)
        {
            return new MicrophoneProblem(MicrophoneProblemKind.NoSoundLibrary, device, null);
        }
        // Non-blocking mode makes a device that is in use fail at once, where a blocking open
        // could wait for it to come free.
        var pcm = OpenDevice(alsa, device, AlsaLibrary.SND_PCM_NONBLOCK, out var problem, out var error);
        if (pcm == IntPtr.Zero)
        {
            return MicrophoneProblem.OfAlsaError(device, error, problem);
        }
        alsa.snd_pcm_close(pcm);
        return null;
    }

    /// <summary>Opens the device for recording; <see cref="IOException"/> with ALSA's reason otherwise.</summary>
    public static AlsaCaptureSource Open(string device)
    {
        ArgumentNullException.ThrowIfNull(device);
        var alsa = AlsaLibrary.Current
            ?? throw new IOException("No microphone: the ALSA library libasound.so.2 is not installed (Debian package libasound2).");
        // Mode 0 opens the device blocking, which Read relies on: snd_pcm_readi then waits for
        // samples instead of returning an error when none are ready.
        var pcm = OpenDevice(alsa, device, 0, out var problem, out _);
        return pcm == IntPtr.Zero
            ? throw new IOException($"The capture device \"{device}\" cannot record 16 kHz mono audio: {problem}.")
            : new AlsaCaptureSource(alsa, pcm);
    }

    public int Read(short[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ObjectDisposedException.ThrowIf(_pcm == IntPtr.Zero, this);
        var frames = Math.Min(buffer.Length, BlockSamples);
        while (true)
        {
            nint read;
            fixed (short* data = buffer)
            {
                read = _alsa.snd_pcm_readi(_pcm, data, (nuint)frames);
            }
            if (read > 0)
            {
                // With one channel a frame is one sample, so the frame count is the sample count;
                // it may be less than the buffer holds.
                return (int)read;
            }
            if (read == 0)
            {
                continue;
            }
            // An overrun (the decoder fell behind) or a suspend is recoverable; the rest is not.
            var recovered = _alsa.snd_pcm_recover(_pcm, (int)read, 1);
            // snd_pcm_recover gives back a negative code when it cannot handle the error.
            // Otherwise the stream is ready again and the loop retries; samples lost in between
            // are not replaced.
            if (recovered < 0)
            {
                throw new IOException($"Recording from the capture device failed: {_alsa.Describe((int)read)}.");
            }
        }
    }

    public void Dispose()
    {
        // Clearing the handle makes a second Dispose do nothing and a later Read throw
        // ObjectDisposedException.
        if (_pcm != IntPtr.Zero)
        {
            _alsa.snd_pcm_close(_pcm);
            _pcm = IntPtr.Zero;
        }
    }

    /// <summary>
    /// On success the caller must close the returned handle. On failure the result is zero, error
    /// is negative and problem holds ALSA's text.
    /// </summary>
    private static IntPtr OpenDevice(AlsaLibrary alsa, string device, int mode, out string? problem, out int error)
    {
        var name = Marshal.StringToCoTaskMemUTF8(device);
        try
        {
            IntPtr pcm;
            error = alsa.snd_pcm_open(&pcm, name, AlsaLibrary.SND_PCM_STREAM_CAPTURE, mode);
            if (error < 0)
            {
                problem = alsa.Describe(error);
                return IntPtr.Zero;
            }
            // The arguments after the access mode are one channel, the rate, permission for ALSA
            // to resample, and the latency. Resampling lets hardware that runs at another rate
            // pass.
            error = alsa.snd_pcm_set_params(pcm, AlsaLibrary.SND_PCM_FORMAT_S16_LE, AlsaLibrary.SND_PCM_ACCESS_RW_INTERLEAVED,
                1, PocketSphinxDecoder.SampleRate, 1, LatencyMicroseconds);
            if (error < 0)
            {
                // The device is already open here and the caller only gets zero, so it has to be
                // closed now or the handle would leak.
                alsa.snd_pcm_close(pcm);
                problem = alsa.Describe(error);
                return IntPtr.Zero;
            }
            problem = null;
            return pcm;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }
}

using System.Runtime.InteropServices;

namespace Gantrel.Platform.Desktop.Speech;


/// <summary>
/// The few ALSA (libasound2) calls that capture from a device. Resolved at run time so that a
/// machine without ALSA simply has no microphone.
/// </summary>
internal sealed unsafe class AlsaLibrary
{
    public const int SND_PCM_STREAM_CAPTURE = 1;
    public const int SND_PCM_FORMAT_S16_LE = 2;
    public const int SND_PCM_ACCESS_RW_INTERLEAVED = 3;
    public const int SND_PCM_NONBLOCK = 1;

    private static readonly Lazy<AlsaLibrary?> Instance = new(Load);

    private AlsaLibrary(IntPtr handle)
    {
        snd_pcm_open = (delegate* unmanaged<IntPtr*, IntPtr, int, int, int>)NativeLibrary.GetExport(handle, "snd_pcm_open");
        snd_pcm_set_params = (delegate* unmanaged<IntPtr, int, int, uint, uint, int, uint, int>)NativeLibrary.GetExport(handle, "snd_pcm_set_params");
        snd_pcm_readi = (delegate* unmanaged<IntPtr, short*, nuint, nint>)NativeLibrary.GetExport(handle, "snd_pcm_readi");
        snd_pcm_recover = (delegate* unmanaged<IntPtr, int, int, int>)NativeLibrary.GetExport(handle, "snd_pcm_recover");
        snd_pcm_close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(handle, "snd_pcm_close");
        snd_strerror = (delegate* unmanaged<int, IntPtr>)NativeLibrary.GetExport(handle, "snd_strerror");
        var setErrorHandler = (delegate* unmanaged<delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>, int>)
            NativeLibrary.GetExport(handle, "snd_lib_error_set_handler");
        // Without a handler ALSA prints a few lines to stderr each time a missing device is probed,
        // which happens on every permission check of a machine without a microphone.
        setErrorHandler(&IgnoreError);
    }

    public static AlsaLibrary? Current => Instance.Value;

    public delegate* unmanaged<IntPtr*, IntPtr, int, int, int> snd_pcm_open { get; }

    public delegate* unmanaged<IntPtr, int, int, uint, uint, int, uint, int> snd_pcm_set_params { get; }

    public delegate* unmanaged<IntPtr, short*, nuint, nint> snd_pcm_readi { get; }

    public delegate* unmanaged<IntPtr, int, int, int> snd_pcm_recover { get; }

    public delegate* unmanaged<IntPtr, int> snd_pcm_close { get; }

    public delegate* unmanaged<int, IntPtr> snd_strerror { get; }

    public string Describe(int error) => Marshal.PtrToStringUTF8(snd_strerror(error)) ?? $"error {error}";

    private static AlsaLibrary? Load()
    {
        if (!NativeLibrary.TryLoad("libasound.so.2", out var handle))
        {
            return null;
        }
        try
        {
            return new AlsaLibrary(handle);
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    // The C type is variadic; the fixed arguments arrive the same way, and the rest are not read.
    [UnmanagedCallersOnly]
    private static void IgnoreError(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}

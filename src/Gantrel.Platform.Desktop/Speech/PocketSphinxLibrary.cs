using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Gantrel.Platform.Desktop.Speech;


/// <summary>
/// The entry points of the pocketsphinx 5prealpha C library (Debian's libpocketsphinx3) that the
/// decoder uses. Resolved at run time, so that a machine without the library gets a clear message
/// instead of a crash on first call.
/// </summary>
internal sealed unsafe class PocketSphinxLibrary
{
    private static readonly ConcurrentDictionary<string, Lazy<(PocketSphinxLibrary? Library, string? Problem)>> Loaded = new();

    private PocketSphinxLibrary(IntPtr handle)
    {
        // Symbols of libsphinxbase are found through the pocketsphinx handle: dlsym searches the
        // library's dependencies too.
        ps_args = (delegate* unmanaged<IntPtr>)Export(handle, "ps_args");
        cmd_ln_parse_r = (delegate* unmanaged<IntPtr, IntPtr, int, IntPtr*, int, IntPtr>)Export(handle, "cmd_ln_parse_r");
        cmd_ln_free_r = (delegate* unmanaged<IntPtr, int>)Export(handle, "cmd_ln_free_r");
        err_set_logfp = (delegate* unmanaged<IntPtr, void>)Export(handle, "err_set_logfp");
        ps_init = (delegate* unmanaged<IntPtr, IntPtr>)Export(handle, "ps_init");
        ps_free = (delegate* unmanaged<IntPtr, int>)Export(handle, "ps_free");
        ps_start_utt = (delegate* unmanaged<IntPtr, int>)Export(handle, "ps_start_utt");
        ps_process_raw = (delegate* unmanaged<IntPtr, short*, nuint, int, int, int>)Export(handle, "ps_process_raw");
        ps_end_utt = (delegate* unmanaged<IntPtr, int>)Export(handle, "ps_end_utt");
        ps_get_hyp = (delegate* unmanaged<IntPtr, int*, IntPtr>)Export(handle, "ps_get_hyp");
        ps_get_in_speech = (delegate* unmanaged<IntPtr, byte>)Export(handle, "ps_get_in_speech");

        // The library reports to stderr by default, hundreds of lines per model load; this program
        // reports problems itself.
        err_set_logfp(IntPtr.Zero);
    }

    public delegate* unmanaged<IntPtr> ps_args { get; }

    public delegate* unmanaged<IntPtr, IntPtr, int, IntPtr*, int, IntPtr> cmd_ln_parse_r { get; }

    public delegate* unmanaged<IntPtr, int> cmd_ln_free_r { get; }

    public delegate* unmanaged<IntPtr, void> err_set_logfp { get; }

    public delegate* unmanaged<IntPtr, IntPtr> ps_init { get; }

    public delegate* unmanaged<IntPtr, int> ps_free { get; }

    public delegate* unmanaged<IntPtr, int> ps_start_utt { get; }

    public delegate* unmanaged<IntPtr, short*, nuint, int, int, int> ps_process_raw { get; }

    public delegate* unmanaged<IntPtr, int> ps_end_utt { get; }

    public delegate* unmanaged<IntPtr, int*, IntPtr> ps_get_hyp { get; }

    public delegate* unmanaged<IntPtr, byte> ps_get_in_speech { get; }

    /// <summary>The library by file name or path, loaded once per process; null and a reason when it cannot be used.</summary>
    public static PocketSphinxLibrary? TryLoad(string library, out string? problem)
    {
        var result = Loaded.GetOrAdd(library, name => new Lazy<(PocketSphinxLibrary?, string?)>(() => Load(name))).Value;
        problem = result.Problem;
        return result.Library;
    }

    private static (PocketSphinxLibrary?, string?) Load(string library)
    {
        if (!NativeLibrary.TryLoad(library, out var handle))
        {
            return (null, $"the pocketsphinx library \"{library}\" could not be loaded; install the Debian package libpocketsphinx3");
        }
        try
        {
            return (new PocketSphinxLibrary(handle), null);
        }
        catch (EntryPointNotFoundException e)
        {
            return (null, $"\"{library}\" is not the pocketsphinx 5prealpha library this program was built for ({e.Message})");
        }
    }

    private static IntPtr Export(IntPtr handle, string name) =>
        NativeLibrary.TryGetExport(handle, name, out var address)
            ? address
            : throw new EntryPointNotFoundException($"it has no function {name}");
}

using System.Runtime.InteropServices;

namespace Gantrel.Engine.Raylib;

/// <summary>Limits of the window's OpenGL context, read once it is current.</summary>
internal static partial class GlLimits
{
    /// <summary>What every OpenGL driver the window runs on draws at least, when the driver cannot be asked.</summary>
    public const int FALLBACK_MAX_TEXTURE_SIZE = 4096;

    private const int GL_MAX_TEXTURE_SIZE = 0x0D33;

    /// <summary>The widest and tallest texture the context draws; on the thread whose context is current.</summary>
    public static int MaxTextureSize()
    {
        try
        {
            var value = 0;
            GetIntegerv(GL_MAX_TEXTURE_SIZE, ref value);
            return value > 0 ? value : FALLBACK_MAX_TEXTURE_SIZE;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return FALLBACK_MAX_TEXTURE_SIZE;
        }
    }

    // The same library the window's context was loaded from.
    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(int name, ref int value);
}

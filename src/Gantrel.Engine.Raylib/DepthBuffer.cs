using System.Runtime.InteropServices;

namespace Gantrel.Engine.Raylib;

/// <summary>
/// Clears only the depth buffer of the current GL context, which Raylib's own calls cannot do (they
/// clear the colour too). Called on the window's thread, between draws.
/// </summary>
internal static unsafe class DepthBuffer
{
    private const uint GL_DEPTH_BUFFER_BIT = 0x00000100;

    private static readonly delegate* unmanaged<uint, void> GlClear = Load();

    public static void Clear() => GlClear(GL_DEPTH_BUFFER_BIT);

    private static delegate* unmanaged<uint, void> Load()
    {
        // The window's GL library, already loaded by GLFW for the context.
        if (!NativeLibrary.TryLoad("libGL.so.1", out var library) || !NativeLibrary.TryGetExport(library, "glClear", out var clear))
        {
            throw new DllNotFoundException("The OpenGL library (libGL.so.1) or its glClear was not found; install libgl1.");
        }
        return (delegate* unmanaged<uint, void>)clear;
    }
}

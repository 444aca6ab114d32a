using System.Runtime.InteropServices;

namespace Gantrel.Engine.Raylib;

/// <summary>
/// Gives each depth layer of a frame its own slice of the depth buffer's range, the later layers the
/// nearer slices, so that a layer covers the ones before it whatever their depths in space, with one
/// clear of the depth buffer a frame instead of one a layer (each clear is a full-screen pass).
/// </summary>
internal static unsafe class DepthSlices
{
    private static readonly delegate* unmanaged<double, double, void> GlDepthRange = Load();

    /// <summary>How many slices a frame of these items needs: one for each depth layer, what is in none included.</summary>
    public static int Count(List<DrawItem> items)
    {
        var count = 0;
        var layer = 0;
        foreach (var item in items)
        {
            if (item.Overlay)
            {
                continue;
            }
            if (count == 0 || item.Layer != layer)
            {
                count++;
                layer = item.Layer;
            }
        }
        return count;
    }

    /// <summary>The window-space depth range of slice <paramref name="index"/> of <paramref name="count"/>: the first is the farthest.</summary>
    public static (double Near, double Far) Range(int index, int count)
    {
        if (count <= 1)
        {
            return (0, 1);
        }
        return ((double)(count - 1 - index) / count, (double)(count - index) / count);
    }

    /// <summary>Draws what follows into slice <paramref name="index"/> of <paramref name="count"/>.</summary>
    public static void Use(int index, int count)
    {
        var (near, far) = Range(index, count);
        GlDepthRange(near, far);
    }

    /// <summary>Back to the whole range, for whatever draws after the scene.</summary>
    public static void Reset() => GlDepthRange(0, 1);

    private static delegate* unmanaged<double, double, void> Load()
    {
        // The window's GL library, already loaded by GLFW for the context.
        if (!NativeLibrary.TryLoad("libGL.so.1", out var library) || !NativeLibrary.TryGetExport(library, "glDepthRange", out var range))
        {
            throw new DllNotFoundException("The OpenGL library (libGL.so.1) or its glDepthRange was not found; install libgl1.");
        }
        return (delegate* unmanaged<double, double, void>)range;
    }
}

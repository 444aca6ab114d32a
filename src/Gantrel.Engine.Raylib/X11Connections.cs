using System.Runtime.InteropServices;
using System.Text;

namespace Gantrel.Engine.Raylib;

/// <summary>
/// Finds the socket of the connection that the window library opened to the X server. Raylib does not
/// hand out its display, but a sleeping frame loop that can watch that socket learns of a resize, a
/// close, a focus change or an uncovered window the moment it comes instead of at its next nap.
/// </summary>
internal static unsafe class X11Connections
{
    private const int AF_UNIX = 1;

    /// <summary>The descriptors of this process's sockets that are connected to an X server's socket.</summary>
    public static HashSet<int> Open()
    {
        var found = new HashSet<int>();
        if (!OperatingSystem.IsLinux())
        {
            return found;
        }
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
            {
                if (int.TryParse(Path.GetFileName(entry), out var fd) && IsXServerSocket(fd))
                {
                    found.Add(fd);
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return found;
    }

    /// <summary>The one X connection opened between the two looks, or -1 when there was none or more than one.</summary>
    public static int OpenedBetween(HashSet<int> before, HashSet<int> after)
    {
        var opened = after.Where(fd => !before.Contains(fd)).ToList();
        return opened.Count == 1 ? opened[0] : -1;
    }

    /// <summary>Whether the descriptor is a Unix socket whose peer is bound to an X server's address (/tmp/.X11-unix/X…, also abstract).</summary>
    private static bool IsXServerSocket(int fd)
    {
        var address = stackalloc byte[110];
        var length = 110u;
        if (GetPeerName(fd, address, &length) != 0 || length <= 2 || *(ushort*)address != AF_UNIX)
        {
            return false;
        }
        var path = new ReadOnlySpan<byte>(address + 2, (int)length - 2);
        if (path.Length > 0 && path[0] == 0)
        {
            path = path[1..];
        }
        var end = path.IndexOf((byte)0);
        if (end >= 0)
        {
            path = path[..end];
        }
        return Encoding.ASCII.GetString(path).StartsWith("/tmp/.X11-unix/X", StringComparison.Ordinal);
    }

    [DllImport("libc", EntryPoint = "getpeername")]
    private static extern int GetPeerName(int fd, byte* address, uint* length);
}

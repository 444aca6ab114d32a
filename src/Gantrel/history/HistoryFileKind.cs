using System.Runtime.InteropServices;

namespace Gantrel.History;

/// <summary>
/// What stands at the history file's path, told without opening it: SQLite would open a FIFO and then
/// wait for ever for a writer, and a folder only fails with a vague message.
/// </summary>
internal static class HistoryFileKind
{
    private const int AT_FDCWD = -100;
    private const uint STATX_TYPE = 0x1;
    private const int TYPE_MASK = 0xF000;
    private const int REGULAR_FILE = 0x8000;
    private const int DIRECTORY = 0x4000;

    /// <summary>Why the path cannot hold the history file, or null when it is a regular file or nothing is there yet.</summary>
    public static string? ProblemWith(string path)
    {
        if (Directory.Exists(path))
        {
            return "a folder stands in its place";
        }
        if (!OperatingSystem.IsLinux() || !File.Exists(path))
        {
            return null;
        }
        var buffer = new byte[256];
        if (Statx(AT_FDCWD, path, 0, STATX_TYPE, buffer) != 0)
        {
            return null;
        }
        // struct statx: stx_mask, stx_blksize (u32 each), stx_attributes (u64), stx_nlink, stx_uid, stx_gid (u32 each), stx_mode (u16)
        var type = BitConverter.ToUInt16(buffer, 28) & TYPE_MASK;
        return type switch
        {
            REGULAR_FILE => null,
            DIRECTORY => "a folder stands in its place",
            _ => "something other than a file (a FIFO, a device or a socket) stands in its place",
        };
    }

    [DllImport("libc", EntryPoint = "statx", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int Statx(int directory, string path, int flags, uint mask, byte[] buffer);
}

using System.Runtime.InteropServices;

namespace Gantrel.Platform.Desktop;


/// <summary>
/// Folders only this user may enter: the data folder and the browser's profiles hold history, cookies
/// and page data. New folders are created with mode 0700; a folder that exists must belong to this user
/// (someone else could have made it beforehand in a shared parent such as /tmp, to read or plant data).
/// </summary>
public static partial class PrivateFolder
{
    private const UnixFileMode OWNER_ONLY = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// Creates the folder and its missing parents (each new one 0700), or checks the existing one.
    /// Returns the full path.
    /// </summary>
    /// <param name="tighten">whether an existing folder of this user is made 0700 too; for folders only the program uses</param>
    /// <exception cref="PrivateFolderException">the folder cannot be made or used, with a message for the user</exception>
    public static string Ensure(string path, bool tighten = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        if (File.Exists(full))
        {
            throw new PrivateFolderException($"The data folder \"{full}\" is a file, not a folder.");
        }
        try
        {
            if (!Directory.Exists(full))
            {
                CreateWithParents(full);
                return full;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PrivateFolderException($"The data folder \"{full}\" cannot be created: {Describe(e)}", e);
        }
        CheckOwner(full);
        if (tighten && !OperatingSystem.IsWindows())
        {
            try
            {
                if ((File.GetUnixFileMode(full) & ~OWNER_ONLY) != 0)
                {
                    File.SetUnixFileMode(full, OWNER_ONLY);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new PrivateFolderException($"The data folder \"{full}\" cannot be made private: {Describe(e)}", e);
            }
        }
        if (!CanWrite(full))
        {
            throw new PrivateFolderException($"The data folder \"{full}\" cannot be written to.");
        }
        return full;
    }

    private const UnixFileMode OWNER_READ_WRITE = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Makes every file of this user directly in the folder readable by this user alone (0600). The
    /// folder's own files (history, session, settings, the lock) are the user's data; sub-folders are
    /// private folders of their own already.
    /// </summary>
    public static void TightenFiles(string folder)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(folder))
        {
            return;
        }
        var me = CurrentUserId();
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            try
            {
                if (KindOf(file) == FileKind.Regular && OwnerOf(file, followLink: false) == me
                    && (File.GetUnixFileMode(file) & ~OWNER_READ_WRITE) != 0)
                {
                    File.SetUnixFileMode(file, File.GetUnixFileMode(file) & OWNER_READ_WRITE);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A file that went away or cannot be changed is left as it is; the next start tries again.
            }
        }
    }

    public enum FileKind
    {
        Missing,
        Regular,
        Folder,
        Other,
    }

    /// <summary>What stands at the path, not following a last symbolic link; told without opening it (a FIFO would block the reader).</summary>
    public static FileKind KindOf(string path, bool followLink = false)
    {
        if (!OperatingSystem.IsLinux())
        {
            return Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }
        var buffer = new byte[256];
        if (Statx(AT_FDCWD, path, followLink ? 0 : AT_SYMLINK_NOFOLLOW, STATX_TYPE, buffer) != 0)
        {
            return FileKind.Missing;
        }
        // struct statx: ... stx_gid (u32) at 24, stx_mode (u16) at 28
        return (BitConverter.ToUInt16(buffer, 28) & S_IFMT) switch
        {
            S_IFREG => FileKind.Regular,
            S_IFDIR => FileKind.Folder,
            _ => FileKind.Other,
        };
    }

    /// <summary>The user id that owns the path (not following a last symbolic link), or null where that cannot be told.</summary>
    internal static uint? OwnerOf(string path, bool followLink = true)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var buffer = new byte[256];
        var flags = followLink ? 0 : AT_SYMLINK_NOFOLLOW;
        if (Statx(AT_FDCWD, path, flags, STATX_UID, buffer) != 0)
        {
            return null;
        }
        // struct statx: stx_mask (u32), stx_blksize (u32), stx_attributes (u64), stx_nlink (u32), stx_uid (u32)
        return BitConverter.ToUInt32(buffer, 20);
    }

    internal static uint CurrentUserId() => OperatingSystem.IsWindows() ? 0 : GetEffectiveUserId();

    private static void CheckOwner(string full)
    {
        var me = CurrentUserId();
        foreach (var follow in new[] { false, true })
        {
            var owner = OwnerOf(full, follow);
            if (owner != null && owner != me)
            {
                throw new PrivateFolderException(
                    $"The folder \"{full}\" belongs to another user (user id {owner}); it is not used, because that user could read or change what is kept there. Choose another folder.");
            }
        }
    }

    private static void CreateWithParents(string full)
    {
        var missing = new Stack<string>();
        for (var folder = full; !string.IsNullOrEmpty(folder) && !Directory.Exists(folder); folder = Path.GetDirectoryName(folder))
        {
            if (File.Exists(folder))
            {
                throw new PrivateFolderException($"The data folder \"{full}\" cannot be created: \"{folder}\" is a file.");
            }
            missing.Push(folder);
        }
        while (missing.Count > 0)
        {
            var folder = missing.Pop();
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                Directory.CreateDirectory(folder, OWNER_ONLY);
            }
        }
        if (!CanWrite(full))
        {
            throw new PrivateFolderException($"The data folder \"{full}\" cannot be written to.");
        }
    }

    private static bool CanWrite(string folder)
    {
        var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose))
            {
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string Describe(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        // mkdir in /proc and the like says "no such file".
        FileNotFoundException or DirectoryNotFoundException => "the file system there does not take new folders",
        _ => e.Message,
    };

    private const int AT_FDCWD = -100;
    private const int AT_SYMLINK_NOFOLLOW = 0x100;
    private const uint STATX_UID = 0x8;
    private const uint STATX_TYPE = 0x1;
    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;
    private const int S_IFDIR = 0x4000;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int directory, string path, int flags, uint mask, byte[] buffer);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEffectiveUserId();
}

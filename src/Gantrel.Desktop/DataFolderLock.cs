namespace Gantrel.Desktop;


/// <summary>
/// Holds the data folder for one running program: two programs on one history database and one set of
/// profiles would each overwrite what the other keeps. The lock is the system's own file lock on a
/// file in the folder, so it goes away with the program, however the program ends.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FILE_NAME = "gantrel.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file)
    {
        _file = file;
    }

    /// <summary>The lock, or null when another program holds it.</summary>
    public static DataFolderLock? TryAcquire(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FILE_NAME);
        try
        {
            // FileShare.None takes an exclusive lock that a second opener cannot get.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            file.SetLength(0);
            using (var writer = new StreamWriter(file, leaveOpen: true))
            {
                writer.WriteLine(Environment.ProcessId);
            }
            file.Flush();
            return new DataFolderLock(file);
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}

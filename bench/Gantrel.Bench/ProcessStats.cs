using System.Diagnostics;
using System.Globalization;

namespace Gantrel.Bench;


/// <summary>CPU time and resident memory of a process and everything it started, read from /proc.</summary>
internal static class ProcessStats
{
    private const double TICKS_PER_SECOND = 100;

    /// <summary>User and system CPU seconds of the tree's living processes.</summary>
    public static double TreeCpuSeconds(int root) =>
        TreeOf(root).Sum(pid => StatFields(pid) is { } fields
            ? (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TICKS_PER_SECOND
            : 0);

    /// <summary>User and system CPU seconds of the one process, without what it started.</summary>
    public static double CpuSeconds(int pid) => StatFields(pid) is { } fields
        ? (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TICKS_PER_SECOND
        : 0;

    /// <summary>Resident memory of the tree in MB, pages shared between its processes counted in each.</summary>
    public static double TreeRssMb(int root) => TreeKilobytes(root, "status", "VmRSS:") / 1024;

    /// <summary>Proportional set size of the tree in MB: each shared page split between its sharers.</summary>
    public static double TreePssMb(int root) => TreeKilobytes(root, "smaps_rollup", "Pss:") / 1024;

    /// <summary>The sum over the tree of a kilobyte figure from a /proc file of each process.</summary>
    private static double TreeKilobytes(int root, string file, string field)
    {
        double kilobytes = 0;
        foreach (var pid in TreeOf(root))
        {
            try
            {
                var line = File.ReadLines($"/proc/{pid}/{file}").FirstOrDefault(l => l.StartsWith(field, StringComparison.Ordinal));
                if (line != null)
                {
                    kilobytes += double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
                }
            }
            catch (IOException)
            {
            }
        }
        return kilobytes;
    }

    /// <summary>Ends the process and what it started; the children first are found before it goes.</summary>
    public static void KillTree(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // It ended on its own meanwhile.
        }
    }

    private static List<int> TreeOf(int root)
    {
        var parents = new Dictionary<int, int>();
        foreach (var folder in Directory.GetDirectories("/proc"))
        {
            if (int.TryParse(Path.GetFileName(folder), out var pid) && StatFields(pid) is { } fields)
            {
                parents[pid] = int.Parse(fields[1], CultureInfo.InvariantCulture);
            }
        }
        var tree = new List<int> { root };
        for (var i = 0; i < tree.Count; i++)
        {
            tree.AddRange(parents.Where(p => p.Value == tree[i]).Select(p => p.Key));
        }
        return tree;
    }

    /// <summary>The fields of /proc/PID/stat after the command name: state, parent, …, utime at 11, stime at 12.</summary>
    private static string[]? StatFields(int pid)
    {
        try
        {
            var text = File.ReadAllText($"/proc/{pid}/stat");
            return text[(text.LastIndexOf(')') + 2)..].Split(' ');
        }
        catch (IOException)
        {
            return null;
        }
    }
}

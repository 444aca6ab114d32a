using System.Globalization;

namespace Gantrel.Bench;

/// <summary>CPU time and memory of a process tree (the browser and its helpers), read from /proc.</summary>
internal static class BrowserProcessFigures
{
    private const double TICKS_PER_SECOND = 100;

    /// <summary>User and system CPU seconds of the whole tree.</summary>
    public static double TreeCpuSeconds(int root) => TreeOf(root).Sum(pid =>
    {
        var fields = StatFields(pid);
        return fields == null ? 0 : (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TICKS_PER_SECOND;
    });

    /// <summary>Proportional set size of the tree, in MB.</summary>
    public static double TreePssMb(int root)
    {
        double kilobytes = 0;
        foreach (var pid in TreeOf(root))
        {
            try
            {
                var line = File.ReadLines($"/proc/{pid}/smaps_rollup").FirstOrDefault(l => l.StartsWith("Pss:", StringComparison.Ordinal));
                if (line != null)
                {
                    kilobytes += double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
                }
            }
            catch (IOException)
            {
            }
        }
        return kilobytes / 1024;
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

using System.Globalization;

namespace Gantrel.Platform.Desktop;


/// <summary>
/// Counts the typing keyboards that the Linux kernel lists in /proc/bus/input/devices: devices with
/// the keyboard handler whose key bitmap holds the letter keys. Power buttons, media remotes and
/// mice with a few keys are left out, as a headset's plug-in leaves out non-alphabetic keyboards.
/// </summary>
public static class LinuxKeyboardDevices
{
    public const string DEVICES_FILE = "/proc/bus/input/devices";

    private const int EV_KEY = 1;

    // Kernel key codes of the three letter rows: Q..P, A..L, Z..M.
    private static readonly (int First, int Last)[] LetterRows = { (16, 25), (30, 38), (44, 50) };

    /// <summary>The number of typing keyboards now connected; 0 where the kernel does not list devices.</summary>
    public static int Count()
    {
        string text;
        try
        {
            text = File.ReadAllText(DEVICES_FILE);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        return CountKeyboards(text, Environment.Is64BitOperatingSystem ? 64 : 32);
    }

    /// <param name="devicesText">the text of /proc/bus/input/devices</param>
    /// <param name="wordBits">bits in one word of the bitmaps (the kernel's long)</param>
    public static int CountKeyboards(string devicesText, int wordBits)
    {
        ArgumentNullException.ThrowIfNull(devicesText);
        var count = 0;
        var hasKeyboardHandler = false;
        string? ev = null;
        string? keys = null;
        foreach (var rawLine in (devicesText + "\n\n").Split('\n'))
        {
            var line = rawLine.TrimEnd('\r');
            if (line.Trim().Length == 0)
            {
                if (hasKeyboardHandler && ev != null && keys != null
                    && HasBit(ev, EV_KEY, wordBits) && HasLetterKeys(keys, wordBits))
                {
                    count++;
                }
                hasKeyboardHandler = false;
                ev = null;
                keys = null;
            }
            else if (line.StartsWith("H: Handlers=", StringComparison.Ordinal))
            {
                hasKeyboardHandler = line["H: Handlers=".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains("kbd");
            }
            else if (line.StartsWith("B: EV=", StringComparison.Ordinal))
            {
                ev = line["B: EV=".Length..];
            }
            else if (line.StartsWith("B: KEY=", StringComparison.Ordinal))
            {
                keys = line["B: KEY=".Length..];
            }
        }
        return count;
    }

    private static bool HasLetterKeys(string bitmap, int wordBits)
    {
        foreach (var (first, last) in LetterRows)
        {
            for (var key = first; key <= last; key++)
            {
                if (!HasBit(bitmap, key, wordBits))
                {
                    return false;
                }
            }
        }
        return true;
    }

    // The bitmap is printed as hexadecimal words, the most significant first.
    private static bool HasBit(string bitmap, int bit, int wordBits)
    {
        var words = bitmap.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var index = words.Length - 1 - bit / wordBits;
        if (index < 0 || !ulong.TryParse(words[index], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var word))
        {
            return false;
        }
        return (word >> (bit % wordBits) & 1) == 1;
    }
}

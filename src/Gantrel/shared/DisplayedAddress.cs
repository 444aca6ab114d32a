using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Gantrel.Shared;

/// <summary>
/// Addresses as the user is shown them, so that what is shown is where they are: no user name or password
/// before the host ("http://www.bank.example@evil.example/" is evil.example), and the host's
/// internationalised labels in their own letters only when each keeps to one script (a label that mixes
/// Latin with Cyrillic or Greek letters, the look-alike trick, stays in its "xn--" form).
/// </summary>
public static partial class DisplayedAddress
{
    private static readonly IdnMapping Idn = new() { AllowUnassigned = false, UseStd3AsciiRules = false };

    /// <summary>The URL without the "user:password@" of its authority; other text unchanged.</summary>
    public static string WithoutCredentials(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return Credentials().Replace(url, "$1", 1);
    }

    /// <summary>The URL as the address bar shows it: without credentials, its host plain where that is safe.</summary>
    public static string ForAddressBar(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var plain = WithoutCredentials(url);
        var authority = Authority().Match(plain);
        if (!authority.Success)
        {
            return plain;
        }
        var host = authority.Groups[2];
        var labels = host.Value.Split('.').Select(ShownLabel);
        return plain[..host.Index] + string.Join('.', labels) + plain[(host.Index + host.Length)..];
    }

    private static string ShownLabel(string label)
    {
        if (!label.StartsWith("xn--", StringComparison.OrdinalIgnoreCase))
        {
            return label;
        }
        string unicode;
        try
        {
            unicode = Idn.GetUnicode(label);
        }
        catch (ArgumentException)
        {
            return label;
        }
        return KeepsToOneScript(unicode) && !unicode.Any(IsInvisibleOrDirectional) ? unicode : label;
    }

    /// <summary>
    /// Whether the label's letters come from one script. Japanese (Han with the kana), Korean (Han with
    /// Hangul) and Chinese (Han with Bopomofo) names are written so, each with Latin letters beside.
    /// </summary>
    internal static bool KeepsToOneScript(string label)
    {
        var scripts = new HashSet<string>();
        foreach (var rune in label.EnumerateRunes())
        {
            if (!Rune.IsLetter(rune))
            {
                continue;
            }
            scripts.Add(ScriptOf(rune.Value));
        }
        if (scripts.Count <= 1)
        {
            return true;
        }
        scripts.Remove("Latin");
        if (scripts.Count == 1 && !scripts.Contains("Other"))
        {
            // One non-Latin script with Latin letters mixed in is the look-alike form, except for the East
            // Asian scripts, whose names are written with Latin letters beside them.
            return scripts.Overlaps(EastAsian);
        }
        return scripts.IsSubsetOf(new[] { "Han", "Kana" }) || scripts.IsSubsetOf(new[] { "Han", "Hangul" }) || scripts.IsSubsetOf(new[] { "Han", "Bopomofo" });
    }

    private static readonly string[] EastAsian = { "Han", "Kana", "Hangul", "Bopomofo" };

    private static string ScriptOf(int c) => c switch
    {
        < 0x0250 => "Latin",
        >= 0x1E00 and < 0x1F00 => "Latin",
        >= 0x0370 and < 0x0400 => "Greek",
        >= 0x1F00 and < 0x2000 => "Greek",
        >= 0x0400 and < 0x0530 => "Cyrillic",
        >= 0x0530 and < 0x0590 => "Armenian",
        >= 0x0590 and < 0x0600 => "Hebrew",
        >= 0x0600 and < 0x0700 => "Arabic",
        >= 0x0900 and < 0x0980 => "Devanagari",
        >= 0x0E00 and < 0x0E80 => "Thai",
        >= 0x10A0 and < 0x1100 => "Georgian",
        >= 0x1100 and < 0x1200 => "Hangul",
        >= 0xAC00 and < 0xD7B0 => "Hangul",
        >= 0x3130 and < 0x3190 => "Hangul",
        >= 0x3040 and < 0x3100 => "Kana",
        >= 0x31F0 and < 0x3200 => "Kana",
        >= 0x3100 and < 0x3130 => "Bopomofo",
        >= 0x3400 and < 0xA000 => "Han",
        >= 0x20000 and < 0x32000 => "Han",
        _ => "Other",
    };

    private static bool IsInvisibleOrDirectional(char c) =>
        c is >= '\u200B' and <= '\u200F' or >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\uFEFF';

    // The scheme and "//", then everything of the authority up to its last "@".
    [GeneratedRegex(@"^([a-zA-Z][a-zA-Z0-9+.\-]*://)[^/?#]*@")]
    private static partial Regex Credentials();

    // The scheme and "//", then the host (a bracketed IPv6 address has no labels to show otherwise).
    [GeneratedRegex(@"^([a-zA-Z][a-zA-Z0-9+.\-]*://)([^/?#:\[\]]+)")]
    private static partial Regex Authority();
}

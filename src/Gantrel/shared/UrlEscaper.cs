using System.Text;

namespace Gantrel.Shared;


/// <summary>
/// Escapes text for a URL's query: UTF-8, a space as "+", control, non-ASCII and reserved bytes as "%XX"
/// with upper-case hexadecimal digits; letters, digits and the remaining marks stay as they are.
/// </summary>
public static class UrlEscaper
{
    private const string RESERVED = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";
    private const string HEX_DIGITS = "0123456789ABCDEF";

    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var escaped = new StringBuilder(text.Length);
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            if (b == (byte)' ')
            {
                escaped.Append('+');
            }
            else if (b < 0x20 || b > 0x7E || RESERVED.Contains((char)b))
            {
                escaped.Append('%').Append(HEX_DIGITS[b >> 4]).Append(HEX_DIGITS[b & 0xF]);
            }
            else
            {
                escaped.Append((char)b);
            }
        }
        return escaped.ToString();
    }
}

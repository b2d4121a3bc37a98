using System.Globalization;
using System.Text;

namespace Edgewise.Engine.Logging;

/// <summary>
/// Text that came from a file (a level's name, a save key) made safe to put in a log line: quoted, with line
/// breaks and other control characters written as escapes, so no file can forge a line of its own or hide one;
/// and cut short, so no file can fill the log.
/// </summary>
public static class LogText
{
    public const int MaxLength = 120;

    public static string Quote(string? text, char quote = '"') => text is null ? "(none)" : Write(text, quote, quote);

    /// <summary>The text escaped and cut short like <see cref="Quote"/>, without the quotes (a library's message that may quote file text).</summary>
    public static string Escape(string text) => Write(text, null, '\0');

    private static string Write(string text, char? open, char quote)
    {
        var b = new StringBuilder(Math.Min(text.Length, MaxLength) + 8);
        if (open is { } o) b.Append(o);
        var shown = 0;
        foreach (var c in text)
        {
            if (shown++ == MaxLength)
            {
                b.Append(CultureInfo.InvariantCulture, $"…(+{text.Length - MaxLength} more)");
                break;
            }
            switch (c)
            {
                case '"' or '\'' when c == quote: b.Append('\\').Append(c); break;
                case '\\': b.Append("\\\\"); break;
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029' or '\u0085') b.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
                    else b.Append(c);
                    break;
            }
        }
        if (open is not null) b.Append(quote);
        return b.ToString();
    }
}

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

    public static string Quote(string? text)
    {
        if (text is null) return "(none)";
        var b = new StringBuilder(Math.Min(text.Length, MaxLength) + 8).Append('"');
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
                case '"': b.Append("\\\""); break;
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
        return b.Append('"').ToString();
    }
}

/*
 * Turns input script text into steps on a ScriptedInput, each tied to a frame number. Parse cuts
 * comments and blank lines, then hands At one action per remaining line, with Number reading
 * coordinates and KeyMap.TryParse the key names. The first bad line ends the parse with a
 * FormatException naming it, which Program's check before the run reports as a usage error.
 */
using System.Globalization;
using System.Numerics;
using Edgewise.Engine.Input;

namespace Edgewise.Desktop.Input;

/// <summary>
/// A recorded input script that replaces the devices, one step a line:
/// <c>FRAME press X Y</c>, <c>FRAME move X Y</c>, <c>FRAME release</c>, <c>FRAME key NAME down|up</c>.
/// Positions are game pixels (origin bottom left); frames count from 1; '#' starts a comment.
/// </summary>
internal static class InputScript
{
    /// <summary>
    /// Steps are added to a given into as lines are read, so after a throw it keeps those from the
    /// lines before the bad one.
    /// </summary>
    public static ScriptedInput Parse(string text, ScriptedInput? into = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var script = into ?? new ScriptedInput();
        var lineNo = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNo++;
            var line = rawLine.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // NumberStyles.None takes digits only, so '+5' and '1.5' fail here; 0 parses but fails
            // the range test.
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            {
                throw new FormatException($"line {lineNo}: '{parts[0]}' is not a frame number (1 or more).");
            }
            var verb = parts.Length > 1 ? parts[1].ToLowerInvariant() : "";
            switch (verb)
            {
                // A wrong word count falls through to default: '5 press 10' gets the expected-form
                // message, not an index error.
                case "press" or "move" when parts.Length == 4:
                    var at = new Vector2(Number(parts[2], lineNo), Number(parts[3], lineNo));
                    if (verb == "press") script.At(frame, s => s.Press(at));
                    else script.At(frame, s => s.MoveTo(at));
                    break;
                case "release" when parts.Length == 2:
                    script.At(frame, s => s.Release());
                    break;
                case "key" when parts.Length == 4 && parts[3] is "down" or "up":
                    if (!KeyMap.TryParse(parts[2], out var key)) throw new FormatException($"line {lineNo}: there is no key named '{parts[2]}'.");
                    var held = parts[3] == "down";
                    script.At(frame, s => s.SetKey(key, held));
                    break;
                default:
                    throw new FormatException($"line {lineNo}: expected 'press X Y', 'move X Y', 'release' or 'key NAME down|up' after the frame number, got '{line}'.");
            }
        }
        return script;
    }

    /// <summary>
    /// TryParse accepts 'NaN' and 'Infinity', so IsFinite keeps them out of positions.
    /// </summary>
    private static float Number(string s, int lineNo) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"line {lineNo}: '{s}' is not a number.");
}

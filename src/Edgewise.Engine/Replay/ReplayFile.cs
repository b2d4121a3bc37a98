/*
 * Turns the text of a recording into the lists that the replay classes play from. Parse walks the
 * lines once, and an 'f' line opens a frame to which the lines after it belong until the next one.
 * The number of frames read so far serves as the current frame number, 0 before the first.
 * ReadHeader, ReadStore and ReadDigest take apart the lines with a shape of their own, and the
 * small helpers at the end convert single fields, throwing with the line number when one does not
 * fit.
 */
using System.Numerics;
using Edgewise.Engine.Input;
using Edgewise.Engine.Outside;
using Edgewise.Engine.Storage;

namespace Edgewise.Engine.Replay;

/// <summary>
/// A recorded run read back: the seed and options it started with, the save values it read, and every frame's
/// time step, input and outside answers, with the digests of the state to compare against. Anything short of a
/// whole file of this version is refused with the line that is wrong.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>Larger than an hour of play; a bigger file is not a recording of this game.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Set only by a 'seed' line ahead of the first frame; it stays 0 when there is none.
    /// </summary>
    public int Seed { get; private set; }

    public Dictionary<string, string> Options { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The size in force before the first frame; later changes are kept in the frame's Screen.
    /// </summary>
    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>
    /// Kept in file order with duplicates; ReplaySaveStore uses the first entry for each key and
    /// type. Text stays as written in the file, checked but not converted.
    /// </summary>
    public List<StoreValue> Store { get; } = new();

    public List<FrameRecord> Frames { get; } = new();

    /// <summary>Outside answers by frame, question number within the frame, in file order.</summary>
    public List<(int Frame, string Name, int Ordinal, int Value)> Answers { get; } = new();

    /// <summary>
    /// Frame numbers never go down here, since lines are read in order; ReplayAdService relies on
    /// that when it takes results from the front.
    /// </summary>
    public List<(int Frame, AdResult Result)> AdResults { get; } = new();

    public List<ReplayDigest> Digests { get; } = new();

    public string? Option(string name) => Options.TryGetValue(name, out var v) ? v : null;

    /// <summary>A value the recorded run read from its save store before saving over it.</summary>
    public readonly record struct StoreValue(string Key, SaveValueType Type, string Text);

    /// <summary>One frame: its time step and what changed in the devices' state before it ran.</summary>
    public sealed class FrameRecord
    {
        public float Seconds { get; init; }

        /// <summary>Pointer position, held, presses, releases and touches; null when the same as before (with no press or release).</summary>
        public (Vector2 At, bool Held, int Presses, int Releases, int Touches)? Pointer { get; set; }

        public List<(Key Key, bool Held)>? Keys { get; set; }

        public (int Width, int Height)? Screen { get; set; }
    }

    public static ReplayFile Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0) throw new ReplayFormatException("the file is empty.");
        var file = new ReplayFile();
        // Every line the game writes ends with a newline: a file that does not was cut off in the middle of one.
        if (text[^1] != '\n') throw new ReplayFormatException($"the file is cut short: its last line (line {ReplayText.Whole(text.Count(c => c == '\n') + 1)}) is incomplete.");
        // The final newline is dropped first, otherwise Split would yield an extra empty line at
        // the end.
        var lines = text[..^1].Split('\n');
        var lineNo = 0;
        var ended = false;
        var sawScreen = false;
        // Null until the first 'f' line. It tells a starting screen size from a later change, and
        // it bars input and ad results that belong to no frame.
        FrameRecord? frame = null;
        foreach (var raw in lines)
        {
            lineNo++;
            // Lets a file with Windows line endings read the same.
            var line = raw.TrimEnd('\r');
            // The first line must be the header; not even a blank or '#' line may come before it.
            if (lineNo == 1)
            {
                ReadHeader(line);
                continue;
            }
            // Skipped lines still count in lineNo, so errors point at the right place, and they
            // are allowed after 'end'.
            if (line.Length == 0 || line[0] == '#') continue;
            if (ended) throw Bad(lineNo, "there is more after the 'end' line");
            var space = line.IndexOf(' ');
            var verb = space < 0 ? line : line[..space];
            // Kept unsplit beside parts, because quoted values may hold spaces that splitting
            // would lose.
            var rest = space < 0 ? "" : line[(space + 1)..];
            var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var current = file.Frames.Count;
            // The guards check field count and position, so a known verb with a missing field or
            // in the wrong place drops to the default case and is refused.
            switch (verb)
            {
                case "seed" when parts.Length == 1 && current == 0:
                    file.Seed = Whole(parts[0], lineNo, "the seed");
                    break;
                case "option" when current == 0:
                {
                    // For 'option mode "a b"', cut is 4: the name is 'mode' and the quoted
                    // remainder must be used up entirely. A cut of 0 or less means an empty name
                    // or no value.
                    var cut = rest.IndexOf(' ');
                    if (cut <= 0 || !ReplayText.TryUnquote(rest[(cut + 1)..], out var value, out var after) || after.Length > 0)
                    {
                        throw Bad(lineNo, "an option is written 'option NAME \"VALUE\"'");
                    }
                    file.Options[rest[..cut]] = value;
                    break;
                }
                case "s" when parts.Length == 2:
                {
                    var w = Whole(parts[0], lineNo, "the screen width");
                    var h = Whole(parts[1], lineNo, "the screen height");
                    if (w is < 1 or > 16384 || h is < 1 or > 16384) throw Bad(lineNo, "a screen side must be between 1 and 16384 pixels");
                    if (frame is null)
                    {
                        file.ScreenWidth = w;
                        file.ScreenHeight = h;
                        sawScreen = true;
                    }
                    else
                    {
                        frame.Screen = (w, h);
                    }
                    break;
                }
                case "store":
                    file.Store.Add(ReadStore(rest, lineNo));
                    break;
                case "f" when parts.Length == 2:
                {
                    var n = Whole(parts[0], lineNo, "the frame number");
                    // Frames count from 1 without gaps: after two frames only 'f 3' is accepted,
                    // so a lost or doubled frame is caught here.
                    if (n != current + 1) throw Bad(lineNo, $"frame {ReplayText.Whole(n)} follows frame {ReplayText.Whole(current)}");
                    if (!ReplayText.TryNumber(parts[1], out var dt) || dt < 0f || dt > 1f) throw Bad(lineNo, $"'{parts[1]}' is not a frame time (0 to 1 s)");
                    frame = new FrameRecord { Seconds = dt };
                    file.Frames.Add(frame);
                    break;
                }
                case "i" when parts.Length == 6 && frame is not null:
                {
                    // The fields are x, y, held, presses, releases and touches. A second 'i' line
                    // in one frame replaces the first.
                    var at = new Vector2(Number(parts[0], lineNo), Number(parts[1], lineNo));
                    frame.Pointer = (at, Flag(parts[2], lineNo), Count(parts[3], lineNo), Count(parts[4], lineNo), Count(parts[5], lineNo));
                    break;
                }
                case "k" when parts.Length == 2 && frame is not null:
                {
                    // Enum.TryParse also accepts digits, so without the last test '5' would pass
                    // as the key with that number.
                    if (!Enum.TryParse<Key>(parts[0], ignoreCase: false, out var key) || key is Key.None or Key.Count || parts[0].All(char.IsAsciiDigit))
                    {
                        throw Bad(lineNo, $"there is no key named '{parts[0]}'");
                    }
                    (frame.Keys ??= new()).Add((key, Flag(parts[1], lineNo)));
                    break;
                }
                case "a" when parts.Length == 3:
                    // Allowed before the first frame, where answers are filed under frame 0. The
                    // fields are the name, the question's number within the frame and the value;
                    // ReplayAnswers uses the first two to decide when the value takes effect.
                    file.Answers.Add((current, parts[0], Count(parts[1], lineNo), Whole(parts[2], lineNo, "an answer")));
                    break;
                case "r" when parts.Length == 1 && frame is not null:
                    // TryParse accepts numbers too: IsDefined refuses those that match no result,
                    // and the digit test refuses those that do.
                    if (!Enum.TryParse<AdResult>(parts[0], ignoreCase: false, out var result) || !Enum.IsDefined(result) || parts[0].All(char.IsAsciiDigit))
                    {
                        throw Bad(lineNo, $"'{parts[0]}' is not an ad result (Finished, Skipped or Failed)");
                    }
                    file.AdResults.Add((current, result));
                    break;
                case "d" when parts.Length >= 1:
                    file.Digests.Add(ReadDigest(parts, current, lineNo));
                    break;
                case "end" when parts.Length == 1:
                    // Catches frames missing from the end of the list: 'end 120' after 119 frames
                    // is refused.
                    if (Whole(parts[0], lineNo, "the frame count") != current) throw Bad(lineNo, $"the file says {parts[0]} frames but holds {ReplayText.Whole(current)}");
                    ended = true;
                    break;
                default:
                    throw Bad(lineNo, $"'{Shorten(line)}' is not a replay line here");
            }
        }
        // Checked after the loop; an 's' line inside a frame does not count, as it only records a
        // change.
        if (!sawScreen) throw new ReplayFormatException("the file has no screen size before its first frame.");
        if (!ended) throw new ReplayFormatException($"the file is cut short: it stops after frame {ReplayText.Whole(file.Frames.Count)} without its 'end' line.");
        return file;
    }

    private static void ReadHeader(string line)
    {
        var parts = line.Split(' ');
        // The magic word is tested before the version, so a foreign file is not reported as a
        // replay of another version.
        if (parts.Length != 2 || parts[0] != ReplayText.Magic)
        {
            throw new ReplayFormatException($"this is not an Edgewise replay (the first line should be '{ReplayText.Magic} {ReplayText.Whole(ReplayText.Version)}').");
        }
        if (parts[1] != ReplayText.Whole(ReplayText.Version))
        {
            throw new ReplayFormatException($"the file is a version '{Shorten(parts[1])}' replay; this build plays version {ReplayText.Whole(ReplayText.Version)} only.");
        }
    }

    private static StoreValue ReadStore(string rest, int lineNo)
    {
        // The key is unquoted first because it may hold spaces; the type then runs to the next
        // space, and the rest is the value.
        if (!ReplayText.TryUnquote(rest, out var key, out var after)) throw Bad(lineNo, "a store line is written 'store \"KEY\" TYPE VALUE'");
        var cut = after.IndexOf(' ');
        var typeName = cut < 0 ? after : after[..cut];
        var value = cut < 0 ? "" : after[(cut + 1)..];
        var type = SaveValueTypeNames.Parse(typeName) ?? throw Bad(lineNo, $"'{Shorten(typeName)}' is not a save value type (int, float, bool or string)");
        // The value is only tried here, so a bad one is reported with its line number;
        // ReplaySaveStore converts the stored text when the game loads it.
        var ok = type switch
        {
            SaveValueType.Int => ReplayText.TryWhole(value, out _),
            SaveValueType.Float => ReplayText.TryNumber(value, out _),
            SaveValueType.Bool => value is "0" or "1",
            _ => ReplayText.TryUnquote(value, out _, out var tail) && tail.Length == 0,
        };
        if (!ok) throw Bad(lineNo, $"'{Shorten(value)}' is not a {typeName} value");
        return new StoreValue(key, type, value);
    }

    private static ReplayDigest ReadDigest(string[] parts, int current, int lineNo)
    {
        var n = Whole(parts[0], lineNo, "the digest's frame");
        // A digest must stand inside the frame it describes. The test for n below 1 is needed
        // because 0 would match before the first frame.
        if (n != current || n < 1) throw Bad(lineNo, $"a digest of frame {parts[0]} stands in frame {ReplayText.Whole(current)}");
        var digest = new ReplayDigest(n);
        for (var i = 1; i < parts.Length; i++)
        {
            // Splits at the first '=': 'hp=3' gives eq 2, name 'hp' and value '3'. A missing '=',
            // an empty name or an empty value is refused.
            var eq = parts[i].IndexOf('=');
            if (eq <= 0 || eq == parts[i].Length - 1) throw Bad(lineNo, $"'{Shorten(parts[i])}' is not a digest field (NAME=VALUE)");
            digest.Add(parts[i][..eq], parts[i][(eq + 1)..]);
        }
        return digest;
    }

    private static int Whole(string s, int lineNo, string what) =>
        ReplayText.TryWhole(s, out var v) ? v : throw Bad(lineNo, $"'{Shorten(s)}' is not a whole number for {what}");

    private static int Count(string s, int lineNo)
    {
        // Bounds presses, releases, touches and question numbers to 0 to 1000.
        var v = Whole(s, lineNo, "a count");
        return v is >= 0 and <= 1000 ? v : throw Bad(lineNo, $"{s} is not a count from 0 to 1000");
    }

    private static float Number(string s, int lineNo) =>
        ReplayText.TryNumber(s, out var v) ? v : throw Bad(lineNo, $"'{Shorten(s)}' is not a number");

    private static bool Flag(string s, int lineNo) => s switch
    {
        "1" => true,
        "0" => false,
        _ => throw Bad(lineNo, $"'{Shorten(s)}' should be 0 or 1"),
    };

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write 'throw Bad(...)' inside
    /// expressions.
    /// </summary>
    private static ReplayFormatException Bad(int lineNo, string what) => new($"line {ReplayText.Whole(lineNo)}: {what}.");
}

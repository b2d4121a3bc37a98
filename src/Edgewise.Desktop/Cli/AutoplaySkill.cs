using System.Globalization;

namespace Edgewise.Desktop.Cli;

/// <summary>The autoplay's options: the skill's names and the checks of the options that go with it.</summary>
internal static class AutoplaySkill
{
    public const float Newcomer = 0f;
    public const float Good = 1f;
    public const int DefaultLevels = 20;

    /// <summary>Tries of one level after which a headless autoplay gives up the run.</summary>
    public const int MaxTries = 10;

    public const int MostLevels = 1000;

    public static bool TryParse(string text, out float skill)
    {
        switch (text.ToLowerInvariant())
        {
            case "newcomer":
                skill = Newcomer;
                return true;
            case "good":
                skill = Good;
                return true;
        }
        if (float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out skill) && skill is >= 0f and <= 1f) return true;
        skill = 0f;
        return false;
    }

    /// <summary>What is wrong with the autoplay's options, or null.</summary>
    public static string? Check(LaunchOptions o)
    {
        if (!o.Autoplay && (o.Levels is not null || o.Report is not null)) return "--levels and --report go with --autoplay.";
        if (o.Levels is { } n && (n < 1 || n > MostLevels)) return $"--levels wants 1 to {MostLevels.ToString(CultureInfo.InvariantCulture)}, not {n.ToString(CultureInfo.InvariantCulture)}.";
        if (o.Report is not null && !o.Headless) return "--report is written by a headless autoplay; add --headless.";
        if (o.Report is not null && string.IsNullOrWhiteSpace(o.Report)) return "--report wants a file path, not an empty text.";
        if (o.Report is not null && Directory.Exists(o.Report)) return $"--report '{o.Report}' is a folder, not a file.";
        if (o.Autoplay && o.InputScript is not null) return "--autoplay plays by itself; it cannot be used with --input-script.";
        return null;
    }
}

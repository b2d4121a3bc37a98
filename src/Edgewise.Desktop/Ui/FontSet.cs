using System.Diagnostics;
using System.Numerics;
using Edgewise.Engine.Logging;
using Raylib_cs;

namespace Edgewise.Desktop.Ui;

/// <summary>
/// The interface's fonts: a bold sans-serif TrueType font found on the system (and a CJK font for Chinese
/// text when one is installed), loaded with exactly the characters the game has asked for so far, with
/// raylib's built-in font as the last resort. New characters reload the atlas between frames.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Atlas glyph height: sharp from small labels up to titles once mipmapped.</summary>
    public const int AtlasSize = 72;

    private static readonly string[] LatinCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    ];

    private readonly HashSet<int> _latinCodepoints = new();
    private readonly HashSet<int> _cjkCodepoints = new();
    private readonly string? _latinPath;
    private readonly string? _cjkPath;
    private Font _latin;
    private Font _cjk;
    private bool _latinLoaded;
    private bool _cjkLoaded;
    private bool _dirty = true;

    public FontSet(string? latinPath, string? cjkPath, bool cjkHasKana = true)
    {
        _latinPath = latinPath;
        _cjkPath = cjkPath;
        CjkHasKana = cjkPath is not null && cjkHasKana;
        for (var c = 32; c < 127; c++) _latinCodepoints.Add(c);
        for (var c = 160; c < 256; c++) _latinCodepoints.Add(c);
        foreach (var c in "×÷–—‘’“”•…€←→↑↓★☆✓✔♥♪") _latinCodepoints.Add(c);
    }

    public string? LatinPath => _latinPath;

    public string? CjkPath => _cjkPath;

    public bool UsesSystemFont => _latinLoaded;

    /// <summary>True when the CJK font also draws Japanese kana, so Japanese texts show whole.</summary>
    public bool CjkHasKana { get; }

    /// <summary>Whether texts of a language (by its short code) can be drawn without empty boxes.</summary>
    public bool CanDraw(string languageCode) => languageCode switch
    {
        "zh" => _cjkPath is not null,
        "ja" => CjkHasKana,
        _ => true,
    };

    /// <summary>Looks the fonts up on this machine.</summary>
    public static FontSet FindOnSystem()
    {
        var latin = LatinCandidates.FirstOrDefault(File.Exists) ?? AskFontConfig("sans:bold", requireLang: null);
        var cjk = AskFontConfig(":lang=zh", requireLang: "zh");
        if (latin is null) Log.Warning("No TrueType font found: the interface uses raylib's built-in font.");
        // Japanese needs kana as well as the shared characters: ask whether the Chinese font is also a Japanese one.
        var kana = cjk is not null && FontConfigList(":lang=ja").Contains(cjk);
        return new FontSet(latin, cjk, kana);
    }

    private static HashSet<string> FontConfigList(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-list") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add(pattern);
            info.ArgumentList.Add("file");
            using var p = Process.Start(info);
            if (p is null) return [];
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(2000);
            return output.Split('\n').Select(l => l.Trim().TrimEnd(':').Trim()).Where(l => l.Length > 0).ToHashSet(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return [];
        }
    }

    /// <summary>Asks fontconfig for a font file raylib can read (.ttf or .otf); null when it is missing or knows none.</summary>
    private static string? AskFontConfig(string pattern, string? requireLang)
    {
        try
        {
            var info = new ProcessStartInfo(requireLang is null ? "fc-match" : "fc-list")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            if (requireLang is null) info.ArgumentList.Add("-f");
            if (requireLang is null) info.ArgumentList.Add("%{file}\n");
            info.ArgumentList.Add(pattern);
            if (requireLang is not null) info.ArgumentList.Add("file");
            using var p = Process.Start(info);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(2000);
            return output.Split('\n')
                .Select(l => l.Trim().TrimEnd(':').Trim())
                .Where(l => l.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || l.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                .OrderBy(l => l.Contains("Bold", StringComparison.OrdinalIgnoreCase) ? 0 : 1)
                .FirstOrDefault(File.Exists);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public static bool IsCjk(int c) => c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x3000 and <= 0x303F;

    /// <summary>Makes sure the characters of <paramref name="text"/> will be in the atlas (from the next reload on).</summary>
    public void Require(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (c < 32) continue;
            if (IsCjk(c) && _cjkPath is not null)
            {
                if (_cjkCodepoints.Add(c)) _dirty = true;
            }
            else if (_latinCodepoints.Add(c))
            {
                _dirty = true;
            }
        }
    }

    /// <summary>Reloads the atlases when new characters were asked for. Call between frames, in the window.</summary>
    /// <returns>True when an atlas was reloaded (layouts measured with the old one should be redone).</returns>
    public bool Refresh()
    {
        if (!_dirty) return false;
        _dirty = false;
        if (_latinPath is not null) Reload(ref _latin, ref _latinLoaded, _latinPath, _latinCodepoints);
        if (_cjkPath is not null && _cjkCodepoints.Count > 0)
        {
            // Chinese lines mix in digits and Latin letters: give the CJK atlas those too.
            var set = new HashSet<int>(_cjkCodepoints);
            for (var c = 32; c < 127; c++) set.Add(c);
            Reload(ref _cjk, ref _cjkLoaded, _cjkPath, set);
        }
        return true;
    }

    private static void Reload(ref Font font, ref bool loaded, string path, HashSet<int> codepoints)
    {
        var list = codepoints.Order().ToArray();
        var next = Raylib.LoadFontEx(path, AtlasSize, list, list.Length);
        if (next.Texture.Id == 0 || next.GlyphCount == 0)
        {
            Log.Warning($"The font '{path}' could not be loaded.");
            return;
        }
        Rendering.Mipmaps.Add(ref next.Texture);
        if (loaded) Raylib.UnloadFont(font);
        font = next;
        loaded = true;
    }

    /// <summary>The font a line is drawn in: the CJK one when the line holds CJK characters and such a font is loaded.</summary>
    public Font FontFor(string text)
    {
        if (_cjkLoaded)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                if (IsCjk(rune.Value)) return _cjk;
            }
        }
        return _latinLoaded ? _latin : Raylib.GetFontDefault();
    }

    public static float Spacing(float size) => size * 0.02f;

    public Vector2 Measure(string text, float size)
    {
        Require(text);
        var spacing = Spacing(size);
        if (!Mixed(text)) return Raylib.MeasureTextEx(FontFor(text), text, size, spacing);
        var total = Vector2.Zero;
        foreach (var (font, run) in Runs(text))
        {
            var m = Raylib.MeasureTextEx(font, run, size, spacing);
            total = new Vector2(total.X + m.X + (total.X > 0 ? spacing : 0f), MathF.Max(total.Y, m.Y));
        }
        return total;
    }

    /// <summary>
    /// Draws one line, rotated by <paramref name="rotation"/> degrees about its top left. A line that mixes CJK with
    /// Latin letters or digits is drawn run by run, each in the font that has its glyphs (CJK fonts often lack digits).
    /// </summary>
    public void DrawLine(string text, Vector2 at, float size, float spacing, float rotation, Color color)
    {
        if (!Mixed(text))
        {
            DrawOne(FontFor(text), text, at, size, spacing, rotation, color);
            return;
        }
        var radians = rotation * (MathF.PI / 180f);
        var along = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        foreach (var (font, run) in Runs(text))
        {
            DrawOne(font, run, at, size, spacing, rotation, color);
            at += along * (Raylib.MeasureTextEx(font, run, size, spacing).X + spacing);
        }
    }

    private static void DrawOne(Font font, string s, Vector2 at, float size, float spacing, float rotation, Color color)
    {
        if (MathF.Abs(rotation) < 0.01f) Raylib.DrawTextEx(font, s, at, size, spacing, color);
        else Raylib.DrawTextPro(font, s, at, Vector2.Zero, rotation, size, spacing, color);
    }

    private bool Mixed(string text)
    {
        if (!_cjkLoaded || !_latinLoaded) return false;
        bool cjk = false, other = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsCjk(rune.Value)) cjk = true;
            else if (rune.Value > ' ') other = true;
            if (cjk && other) return true;
        }
        return false;
    }

    /// <summary>The line cut where it changes between CJK and other characters; a space stays with the run before it.</summary>
    private IEnumerable<(Font Font, string Run)> Runs(string text)
    {
        var start = 0;
        bool? cjkRun = null;
        var i = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var isCjk = IsCjk(rune.Value);
            if (rune.Value > ' ' && cjkRun is { } current && current != isCjk)
            {
                yield return (current ? _cjk : _latin, text[start..i]);
                start = i;
            }
            if (rune.Value > ' ') cjkRun = isCjk;
            i += rune.Utf16SequenceLength;
        }
        if (start < text.Length) yield return (cjkRun == true ? _cjk : _latin, text[start..]);
    }

    /// <summary>Draws a line with its top left at <paramref name="position"/>; with an outline it reads on any sky.</summary>
    public void Draw(string text, Vector2 position, float size, Color color, bool outline, Color? outlineColor = null)
    {
        Require(text);
        var spacing = Spacing(size);
        if (outline)
        {
            var o = outlineColor ?? new Color(28, 32, 52, (int)color.A);
            var d = MathF.Max(1.5f, size * 0.06f);
            DrawLine(text, position + new Vector2(0, d * 1.6f), size, spacing, 0f, o);
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4f;
                DrawLine(text, position + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d, size, spacing, 0f, o);
            }
        }
        DrawLine(text, position, size, spacing, 0f, color);
    }

    public void DrawCentered(string text, Vector2 centre, float size, Color color, bool outline)
    {
        var m = Measure(text, size);
        Draw(text, centre - m / 2f, size, color, outline);
    }

    public void Dispose()
    {
        if (_latinLoaded) Raylib.UnloadFont(_latin);
        if (_cjkLoaded) Raylib.UnloadFont(_cjk);
        _latinLoaded = _cjkLoaded = false;
    }
}

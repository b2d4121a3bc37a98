using System.Globalization;
using Edgewise.Game.Content.Sounds;

namespace Edgewise.Desktop.App;

/// <summary>--export-sounds: makes the whole sound set and writes each clip as a WAV file, so it can be heard without playing.</summary>
internal static class SoundExport
{
    public static int Run(string folder, TextWriter output, TextWriter error)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var clips = GameSounds.MakeAll();
            foreach (var clip in clips)
            {
                var path = Path.Combine(folder, FileName(clip.Name));
                File.WriteAllBytes(path, clip.ToWav());
                output.WriteLine($"{path}  {clip.LengthSeconds.ToString("0.00", CultureInfo.InvariantCulture)} s");
            }
            output.WriteLine($"{clips.Count.ToString(CultureInfo.InvariantCulture)} sounds written to {folder}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"edgewise: the sounds cannot be written to '{folder}': {e.Message}");
            return 1;
        }
    }

    /// <summary>The file for a clip's resource path: its last part, kept to characters a file name may hold.</summary>
    public static string FileName(string resourcePath)
    {
        ArgumentNullException.ThrowIfNull(resourcePath);
        var name = resourcePath[(resourcePath.LastIndexOf('/') + 1)..];
        var invalid = Path.GetInvalidFileNameChars();
        var clean = new string(name.Select(c => invalid.Contains(c) || c == '\\' ? '_' : c).ToArray()).Trim('.', ' ');
        return (clean.Length == 0 ? "sound" : clean) + ".wav";
    }
}

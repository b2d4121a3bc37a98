/*
 * Exercises the sound export from three sides: the WAV files that SoundExport.Run writes, the file
 * names that SoundExport.FileName derives, and the refusal of unusable folders. Files go into a
 * temporary folder that is unique to the test instance and removed in Dispose.
 */
using System.Buffers.Binary;
using Edgewise.Desktop.App;
using Edgewise.Desktop.Cli;
using Edgewise.Game.Services;

namespace Edgewise.Desktop.Tests.App;

public sealed class SoundExportTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "edgewise-sounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Export_writes_every_clip_as_a_playable_wav_into_a_new_folder_and_lists_them()
    {
        // Two levels are missing here, so the export has to create the whole chain of folders.
        var folder = Path.Combine(_dir, "nested", "sounds");
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, SoundExport.Run(folder, output, error));
        Assert.Equal("", error.ToString());

        var files = Directory.GetFiles(folder, "*.wav").Select(f => Path.GetFileName(f)).ToHashSet();
        // Comparing sets catches a missing clip as well as a stray file, whatever order the folder
        // lists them in.
        Assert.Equal(SoundId.Paths.Select(p => SoundExport.FileName(p.Path)).ToHashSet(), files);
        Assert.Contains("点卡片点按钮.wav", files);
        foreach (var file in Directory.GetFiles(folder))
        {
            var wav = File.ReadAllBytes(file);
            Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
            // In a plain 44-byte WAV header the sample rate stands at offset 24 and the size of
            // the sound data at offset 40, both little-endian.
            var rate = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24));
            var dataBytes = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40));
            Assert.Equal(wav.Length - 44, dataBytes);
            // Two bytes per sample gives the length in seconds; at 44100 Hz, for instance, the
            // data must exceed 4410 bytes to pass 0.05.
            Assert.True(dataBytes / 2.0 / rate > 0.05, $"{file} holds sound");
        }
        Assert.Contains($"{files.Count} sounds written", output.ToString());
    }

    /// <summary>
    /// The last segment after a slash becomes the name, a bare ".." falls back to "sound", and a
    /// backslash turns into an underscore.
    /// </summary>
    [Theory]
    [InlineData("Sound/money-drop2", "money-drop2.wav")]
    [InlineData("Sound/../../etc/passwd", "passwd.wav")]
    [InlineData("Sound/..", "sound.wav")]
    [InlineData("a\\b", "a_b.wav")]
    public void A_clip_becomes_a_file_name_inside_the_folder_and_never_a_path(string resource, string expected)
    {
        Assert.Equal(expected, SoundExport.FileName(resource));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gets_a_message_and_exit_code_1_and_a_file_is_refused_up_front()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "taken");
        File.WriteAllText(file, "x");
        var error = new StringWriter();
        // A folder cannot be made beneath a regular file, so this fails without relying on
        // permissions.
        Assert.Equal(1, SoundExport.Run(Path.Combine(file, "sounds"), TextWriter.Null, error));
        Assert.Contains("cannot be written", error.ToString());

        var parseError = new StringWriter();
        // Here the path itself is an existing file, which the parser refuses before any export
        // starts.
        Assert.Null(CommandLine.Parse(["--export-sounds", file], TextWriter.Null, parseError, out var code));
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains("--export-sounds", parseError.ToString());
        Assert.Equal("/x/y", CommandLine.Parse(["--export-sounds", "/x/y"], TextWriter.Null, TextWriter.Null, out _)!.ExportSoundsDirectory);
    }
}

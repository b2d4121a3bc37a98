namespace Edgewise.Engine.Audio;

/// <summary>
/// A sound held as 16-bit samples in memory. The audio back end turns it into whatever it plays the first
/// time it is asked to (and keeps that in <see cref="BackendHandle"/>).
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>Interleaved samples, channel by channel.</summary>
    public short[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public int FrameCount => Samples.Length / Channels;

    public float LengthSeconds => FrameCount / (float)SampleRate;

    /// <summary>The back end's own copy (a loaded sound), made on first play.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The clip as a 16-bit PCM WAV file, as back ends and exporters read it.</summary>
    public byte[] ToWav() => WavEncoder.Encode(Samples, SampleRate, Channels);

    public override string ToString() => $"AudioClip({Name}, {LengthSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s)";
}

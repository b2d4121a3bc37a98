using System.Runtime.CompilerServices;

namespace Edgewise.Engine.Audio;

/// <summary>
/// A mono mix being made, in floats. A looping buffer wraps whatever runs past its end back to its start, so a
/// note ringing over the last bar sounds again under the first and the loop's seam is like any other moment.
/// </summary>
public sealed class SynthBuffer
{
    public SynthBuffer(int frames, int sampleRate, bool loops)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), "A buffer holds at least one frame.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Data = new float[frames];
        SampleRate = sampleRate;
        Loops = loops;
    }

    public float[] Data { get; }

    public int SampleRate { get; }

    public bool Loops { get; }

    public int Length => Data.Length;

    public float Seconds => Data.Length / (float)SampleRate;

    /// <summary>The frame at <paramref name="seconds"/> from the start.</summary>
    public int FrameAt(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Adds to one frame: wrapped in a looping buffer, dropped past the end of a one-shot one.</summary>
    public void Add(int frame, float value)
    {
        if (Loops)
        {
            // Notes are far shorter than a loop, so a wrap is a subtraction, not a division.
            if ((uint)frame >= (uint)Data.Length)
            {
                frame %= Data.Length;
                if (frame < 0) frame += Data.Length;
            }
            Data[frame] += value;
        }
        else if ((uint)frame < (uint)Data.Length)
        {
            Data[frame] += value;
        }
    }

    /// <summary>
    /// A feedback echo of <paramref name="seconds"/>. A looping buffer is run round twice so the echoes of the
    /// last bar land in the first one too.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Echo(float seconds, float feedback, float mix)
    {
        var delay = Math.Max(1, (int)(seconds * SampleRate));
        if (delay >= Data.Length) return;
        feedback = Math.Clamp(feedback, 0f, 0.9f);
        var dry = (float[])Data.Clone();
        var wet = new float[Data.Length];
        var n = wet.Length;
        var laps = Loops ? 2 : 1;
        for (var lap = 0; lap < laps; lap++)
        {
            for (var i = 0; i < n; i++)
            {
                var back = i - delay;
                if (back >= 0) wet[i] = dry[back] + wet[back] * feedback;
                else if (Loops) wet[i] = dry[back + n] + wet[back + n] * feedback;
            }
        }
        for (var i = 0; i < Data.Length; i++) Data[i] = dry[i] + wet[i] * mix;
    }

    /// <summary>Adds a made sound, scaled by <paramref name="gain"/>, from <paramref name="frame"/> on (wrapping or cut off as <see cref="Add"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddRange(int frame, ReadOnlySpan<float> sound, float gain)
    {
        var n = Data.Length;
        if (Loops)
        {
            frame %= n;
            if (frame < 0) frame += n;
        }
        var i = 0;
        while (i < sound.Length)
        {
            if (frame >= n)
            {
                if (!Loops) return;
                frame -= n;
            }
            if (frame < 0)
            {
                // A one-shot buffer drops what falls before its start.
                var skip = Math.Min(-frame, sound.Length - i);
                i += skip;
                frame += skip;
                continue;
            }
            var run = Math.Min(sound.Length - i, n - frame);
            var to = Data.AsSpan(frame, run);
            var from = sound.Slice(i, run);
            for (var k = 0; k < run; k++) to[k] += from[k] * gain;
            i += run;
            frame += run;
        }
    }

    /// <summary>Adds another buffer of the same length into this one (parts made apart, mixed at the end).</summary>
    public void Mix(SynthBuffer other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Length != Length) throw new ArgumentException("Only buffers of the same length mix.", nameof(other));
        var a = Data.AsSpan();
        var b = other.Data.AsSpan();
        for (var i = 0; i < a.Length; i++) a[i] += b[i];
    }

    /// <summary>The largest absolute value in the mix.</summary>
    public float Peak()
    {
        var peak = 0f;
        foreach (var v in Data) peak = MathF.Max(peak, MathF.Abs(v));
        return peak;
    }

    /// <summary>
    /// The mix as a 16-bit clip, scaled so that its loudest moment reaches <paramref name="peak"/> of full scale:
    /// however many parts pile up, no sample is ever clipped.
    /// </summary>
    public AudioClip ToClip(string name, float peak = 0.89f)
    {
        var loudest = Peak();
        var scale = loudest > 1e-9f ? Math.Clamp(peak, 0f, 1f) / loudest : 0f;
        var samples = new short[Data.Length];
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)MathF.Round(Data[i] * scale * short.MaxValue);
        return new AudioClip(name, samples, SampleRate);
    }
}

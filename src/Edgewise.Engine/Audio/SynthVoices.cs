using System.Runtime.CompilerServices;

namespace Edgewise.Engine.Audio;

/// <summary>
/// The instruments and drums the game's sounds are played on, each written into a <see cref="SynthBuffer"/> at
/// a time in seconds. Noise comes from a small seeded generator, so the same call always gives the same sound.
/// </summary>
public static class SynthVoices
{
    private const float TwoPi = MathF.PI * 2f;
    private const int SineSize = 4096;

    // One period of a sine, looked up with interpolation: the voices take millions of sines per track.
    private static readonly float[] SineTable = MakeSineTable();

    private static float[] MakeSineTable()
    {
        var t = new float[SineSize + 1];
        for (var i = 0; i <= SineSize; i++) t[i] = MathF.Sin(TwoPi * i / SineSize);
        return t;
    }

    /// <summary>sin(2π·<paramref name="cycles"/>) for any real argument.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Sine(float cycles)
    {
        var x = (cycles - MathF.Floor(cycles)) * SineSize;
        var i = (int)x;
        if (i >= SineSize) i = SineSize - 1;
        var f = x - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    /// <summary>A note on a subtractive instrument held for <paramref name="hold"/> seconds, then released.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Note(SynthBuffer buffer, double at, float hz, float hold, float gain, SynthPatch patch)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(patch);
        var rate = buffer.SampleRate;
        var start = buffer.FrameAt(at);
        var holdFrames = Math.Max(1, (int)(hold * rate));
        var releaseFrames = Math.Max(1, (int)(patch.Release * rate));
        var total = holdFrames + releaseFrames;
        var voices = Math.Clamp(patch.Voices, 1, 3);
        Span<double> phase = stackalloc double[3];
        Span<float> ratio = stackalloc float[3];
        for (var v = 0; v < voices; v++)
        {
            var spread = voices == 1 ? 0f : (v / (voices - 1f) - 0.5f) * patch.DetuneCents;
            ratio[v] = MathF.Pow(2f, spread / 1200f);
            phase[v] = (v * 0.31) % 1.0;
        }
        double subPhase = 0;
        var filter = new LowPass();
        var attack = Math.Max(1f, patch.Attack * rate);
        var decay = Math.Max(1f, patch.Decay * rate);
        var releaseFrom = 0f;
        // Exponential falls are stepped by a constant factor rather than an exp per sample: this loop makes most of the music.
        var fall = 1f;
        var fallStep = MathF.Exp(-1f / decay);
        var opened = patch.CutoffEnvelope;
        var openedStep = MathF.Exp(-16f / (MathF.Max(0.001f, patch.CutoffDecay) * rate));
        var vibDelay = patch.VibratoDelay * rate;
        var vibratoDepth = patch.VibratoCents * MathF.Log(2f) / 1200f;
        var nyquist = rate * 0.45f;
        for (var i = 0; i < total; i++)
        {
            float amp;
            if (i < holdFrames)
            {
                if (i < attack)
                {
                    amp = i / attack;
                }
                else
                {
                    amp = patch.Sustain + (1f - patch.Sustain) * fall;
                    fall *= fallStep;
                }
                releaseFrom = amp;
            }
            else
            {
                amp = releaseFrom * (1f - (i - holdFrames) / (float)releaseFrames);
            }
            var f = hz;
            if (vibratoDepth > 0f && i > vibDelay)
            {
                var depth = MathF.Min(1f, (i - vibDelay) / (0.3f * rate));
                // Within a few tens of cents the exponential is its first-order term.
                f *= 1f + depth * vibratoDepth * Sine(patch.VibratoHz * i / rate);
            }
            var s = 0f;
            for (var v = 0; v < voices; v++)
            {
                var inc = f * ratio[v] / rate;
                s += Oscillate(patch.Wave, phase[v], inc);
                phase[v] += inc;
                if (phase[v] >= 1.0) phase[v] -= 1.0;
            }
            s /= voices;
            if (patch.Sub > 0f)
            {
                subPhase += f * 0.5 / rate;
                if (subPhase >= 1.0) subPhase -= 1.0;
                s += patch.Sub * Sine((float)subPhase);
            }
            if ((i & 15) == 0)
            {
                filter.Tune(MathF.Min(patch.Cutoff + opened, nyquist), patch.Resonance, rate);
                opened *= openedStep;
            }
            s = filter.Process(s);
            if (patch.Drive > 0f) s = MathF.Tanh(s * (1f + patch.Drive)) / MathF.Tanh(1f + patch.Drive);
            buffer.Add(start + i, s * amp * gain);
        }
    }

    /// <summary>
    /// A plucked string (a delay line fed with a burst of noise): bright at first, mellowing as it rings.
    /// <paramref name="brightness"/> 0 to 1 shapes the pick, <paramref name="ring"/> is the time it takes to fade.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pluck(SynthBuffer buffer, double at, float hz, float ring, float gain, float brightness, uint seed)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var rate = buffer.SampleRate;
        var period = rate / hz;
        var length = Math.Max(2, (int)period);
        var fraction = period - length;
        var line = new float[length + 1];
        var noise = new Noise(seed);
        var smooth = 1f - Math.Clamp(brightness, 0.05f, 1f);
        var last = 0f;
        var mean = 0f;
        for (var i = 0; i < line.Length; i++)
        {
            last = last * smooth + noise.Next() * (1f - smooth);
            line[i] = last;
            mean += last;
        }
        // The string keeps whatever offset its pick had for as long as it rings, so the pick starts centred.
        mean /= line.Length;
        for (var i = 0; i < line.Length; i++) line[i] -= mean;
        // The loss per round trip that brings the string down by 60 dB over the ring time.
        var loss = MathF.Pow(0.001f, period / (Math.Max(0.05f, ring) * rate));
        var start = buffer.FrameAt(at);
        var total = (int)(ring * rate);
        var index = 0;
        var fadeOut = Math.Min(total, rate / 50);
        for (var i = 0; i < total; i++)
        {
            var next = (index + 1) % line.Length;
            var output = line[index];
            // A fractional delay keeps high notes in tune; the average of neighbours is the string's damping.
            var averaged = 0.5f * (line[index] + line[next]);
            line[index] = (averaged * (1f - fraction * 0.5f) + line[next] * fraction * 0.5f) * loss;
            index = next;
            var tail = i > total - fadeOut ? (total - i) / (float)fadeOut : 1f;
            var onset = i < 24 ? i / 24f : 1f;
            buffer.Add(start + i, output * gain * tail * onset);
        }
    }

    /// <summary>
    /// A struck bar or glass (two-operator FM): <paramref name="ratio"/> sets the overtone colour (whole numbers
    /// sound tuned, 3.5 glassy), <paramref name="index"/> how bright the strike is.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bell(SynthBuffer buffer, double at, float hz, float ring, float gain, float ratio, float index)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var rate = buffer.SampleRate;
        var start = buffer.FrameAt(at);
        var total = (int)(ring * rate);
        var carrierInc = hz / rate;
        var modInc = hz * ratio / rate;
        double carrier = 0, modulator = 0;
        var level = 1f;
        var levelStep = MathF.Exp(-5f / (ring * rate));
        var brightness = index;
        var brightnessStep = MathF.Exp(-8f / (ring * rate));
        for (var i = 0; i < total; i++)
        {
            var env = level * (i < 40 ? i / 40f : 1f) * (i > total - 200 ? (total - i) / 200f : 1f);
            level *= levelStep;
            var m = Sine((float)modulator) * brightness;
            brightness *= brightnessStep;
            buffer.Add(start + i, Sine((float)carrier + m / TwoPi) * env * gain);
            carrier += carrierInc;
            if (carrier >= 1.0) carrier -= 1.0;
            modulator += modInc;
            if (modulator >= 1.0) modulator -= 1.0;
        }
    }

    /// <summary>A kick drum: a sine that drops from <paramref name="fromHz"/> to <paramref name="toHz"/>, with a click on top.</summary>
    public static void Kick(SynthBuffer buffer, double at, float gain, float fromHz = 140f, float toHz = 46f, float ring = 0.32f)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        Drop(buffer, at, gain, fromHz, toHz, 0.045f, ring, click: 0.35f, seed: 11);
    }

    /// <summary>A tom or hand-drum body: a sine bending down a little as it rings, with a soft slap of noise.</summary>
    public static void Tom(SynthBuffer buffer, double at, float gain, float hz, float ring, float slap = 0.2f)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        Drop(buffer, at, gain, hz * 1.35f, hz, 0.03f, ring, click: slap, seed: (uint)hz);
    }

    /// <summary>A snare: a short body at <paramref name="toneHz"/> under a bright rattle of noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Snare(SynthBuffer buffer, double at, float gain, float toneHz = 185f, float ring = 0.18f, uint seed = 5)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var rate = buffer.SampleRate;
        var start = buffer.FrameAt(at);
        var total = (int)(ring * rate);
        var noise = new Noise(seed);
        var high = new HighPass(1800f, rate);
        double phase = 0;
        for (var i = 0; i < total; i++)
        {
            var t = i / (float)rate;
            var body = Sine((float)phase) * MathF.Exp(-t / 0.035f);
            phase += toneHz * (1f + 0.5f * MathF.Exp(-t / 0.01f)) / rate;
            var rattle = high.Process(noise.Next()) * MathF.Exp(-t / (ring * 0.3f));
            var tail = i > total - 64 ? (total - i) / 64f : 1f;
            buffer.Add(start + i, (body * 0.55f + rattle * 0.8f) * gain * tail);
        }
    }

    /// <summary>A hi-hat or shaker: high noise; <paramref name="ring"/> 0.03 s is closed, 0.25 s open.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Hat(SynthBuffer buffer, double at, float gain, float ring = 0.035f, float fromHz = 6000f, uint seed = 7, float attack = 0.001f)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var rate = buffer.SampleRate;
        var start = buffer.FrameAt(at);
        var total = (int)((ring * 4f + attack) * rate);
        var noise = new Noise(seed);
        // Two poles, so the hiss stays up where a hat lives instead of washing over the whole band.
        var high = new HighPass(MathF.Min(fromHz, rate * 0.4f), rate);
        var higher = new HighPass(MathF.Min(fromHz, rate * 0.4f), rate);
        var attackFrames = Math.Max(1f, attack * rate);
        for (var i = 0; i < total; i++)
        {
            var t = i / (float)rate;
            var env = (i < attackFrames ? i / attackFrames : MathF.Exp(-(t - attack) / ring)) * (i > total - 32 ? (total - i) / 32f : 1f);
            buffer.Add(start + i, higher.Process(high.Process(noise.Next())) * env * gain * 1.6f);
        }
    }

    /// <summary>Noise through a band that sweeps from <paramref name="fromHz"/> to <paramref name="toHz"/>: swishes, rushes and scrapes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Sweep(SynthBuffer buffer, double at, float seconds, float gain, float fromHz, float toHz, float attack = 0.02f, uint seed = 3, float resonance = 0.6f)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var rate = buffer.SampleRate;
        var start = buffer.FrameAt(at);
        var total = Math.Max(1, (int)(seconds * rate));
        var noise = new Noise(seed);
        var band = new LowPass();
        var attackFrames = Math.Max(1f, attack * rate);
        for (var i = 0; i < total; i++)
        {
            var k = i / (float)total;
            if ((i & 15) == 0) band.Tune(MathF.Min(rate * 0.45f, fromHz * MathF.Pow(toHz / fromHz, k)), resonance, rate);
            var env = MathF.Min(1f, i / attackFrames) * (1f - k) * (1f - k);
            buffer.Add(start + i, band.ProcessBand(noise.Next()) * env * gain);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Drop(SynthBuffer buffer, double at, float gain, float fromHz, float toHz, float bend, float ring, float click, uint seed)
    {
        var rate = buffer.SampleRate;
        var start = buffer.FrameAt(at);
        var total = (int)(ring * 1.6f * rate);
        var noise = new Noise(seed);
        double phase = 0;
        for (var i = 0; i < total; i++)
        {
            var t = i / (float)rate;
            var hz = toHz + (fromHz - toHz) * MathF.Exp(-t / bend);
            phase += hz / rate;
            var env = MathF.Exp(-t / (ring * 0.45f)) * (i < 16 ? i / 16f : 1f) * (i > total - 64 ? (total - i) / 64f : 1f);
            // The click rises over a few samples too, so a hit never starts with a step.
            var tick = click * noise.Next() * MathF.Exp(-t / 0.004f) * (i < 8 ? i / 8f : 1f);
            buffer.Add(start + i, (Sine((float)phase) * env + tick) * gain);
        }
    }

    private static float Oscillate(SynthWave wave, double phase, double increment)
    {
        var p = (float)phase;
        var dt = (float)increment;
        switch (wave)
        {
            case SynthWave.Sine:
                return Sine(p);
            case SynthWave.Triangle:
                return 4f * MathF.Abs(p - 0.5f) - 1f;
            case SynthWave.Saw:
                return 2f * p - 1f - Blep(p, dt);
            case SynthWave.Square:
            case SynthWave.Pulse:
            {
                var width = wave == SynthWave.Square ? 0.5f : 0.25f;
                var s = p < width ? 1f : -1f;
                s += Blep(p, dt);
                var q = p - width;
                if (q < 0f) q += 1f;
                s -= Blep(q, dt);
                // A narrow pulse sits below zero on average; centring it keeps the mix free of offset.
                return (s - (2f * width - 1f)) * 0.8f;
            }
            default:
                return 0f;
        }
    }

    /// <summary>The band-limited step correction that keeps saw and square edges from aliasing into a hiss.</summary>
    private static float Blep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>A small xorshift generator: noise in [-1, 1], the same for the same seed.</summary>
    private struct Noise(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed * 2654435761u | 1u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) * (2f / (1 << 24)) - 1f;
        }
    }

    /// <summary>A state-variable filter (the trapezoidal form, stable when swept fast).</summary>
    private struct LowPass
    {
        private float _ic1, _ic2, _a1, _a2, _a3, _k, _band;

        public void Tune(float cutoff, float resonance, int rate)
        {
            var g = MathF.Tan(MathF.PI * MathF.Max(20f, cutoff) / rate);
            _k = 2f - 2f * Math.Clamp(resonance, 0f, 0.95f);
            _a1 = 1f / (1f + g * (g + _k));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }

        public float Process(float v0)
        {
            var v3 = v0 - _ic2;
            var v1 = _a1 * _ic1 + _a2 * v3;
            var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
            _ic1 = 2f * v1 - _ic1;
            _ic2 = 2f * v2 - _ic2;
            _band = v1;
            return v2;
        }

        public float ProcessBand(float v0)
        {
            Process(v0);
            return _band * _k;
        }
    }

    /// <summary>A one-pole high-pass: takes the rumble out of noise.</summary>
    private struct HighPass(float cutoff, int rate)
    {
        private readonly float _a = MathF.Exp(-2f * MathF.PI * cutoff / rate);
        private float _lastIn, _lastOut;

        public float Process(float x)
        {
            var y = _a * (_lastOut + x - _lastIn);
            _lastIn = x;
            _lastOut = y;
            return y;
        }
    }
}

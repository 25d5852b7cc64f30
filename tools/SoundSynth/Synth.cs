namespace SoundSynth;

/// <summary>
/// The building blocks of every sound: a buffer of float samples at one rate, oscillators written
/// into it with envelopes, a deterministic noise source and a state-variable filter.
/// </summary>
sealed class Synth
{
    public Synth(int sampleRate, float seconds, bool wrap = false)
    {
        SampleRate = sampleRate;
        Samples = new float[(int)MathF.Round(seconds * sampleRate)];
        Wrap = wrap;
    }

    public int SampleRate { get; }

    public float[] Samples { get; }

    /// <summary>Writes past the end come back in at the start, so a looping track joins itself without a seam.</summary>
    public bool Wrap { get; }

    public float Seconds => (float)Samples.Length / SampleRate;

    /// <summary>Adds a tone of partials (harmonic multiple, relative level) with an attack and an exponential decay.</summary>
    public void Tone(float start, float frequency, float amplitude, float attack, float decay, float length, params (float Multiple, float Level)[] partials)
    {
        if (partials.Length == 0)
        {
            partials = [(1f, 1f)];
        }
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var envelope = Attack(t, attack) * MathF.Exp(-t / decay) * Release(t, length, 0.02f);
            var value = 0f;
            foreach (var (multiple, level) in partials)
            {
                // Higher partials fade faster, as in a struck bar.
                value += level * MathF.Exp(-t * (multiple - 1f) / (decay * 2f)) * MathF.Sin(2f * MathF.PI * frequency * multiple * t);
            }
            Add(first + i, amplitude * envelope * value);
        }
    }

    /// <summary>Adds a sine whose frequency glides from one value to another, under an attack-hold-release envelope.</summary>
    public void Glide(float start, float length, float fromHz, float toHz, float amplitude, float attack, float release)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var progress = t / length;
            var frequency = fromHz * MathF.Pow(toHz / fromHz, progress);
            phase += 2.0 * Math.PI * frequency / SampleRate;
            Add(first + i, amplitude * Attack(t, attack) * Release(t, length, release) * (float)Math.Sin(phase));
        }
    }

    /// <summary>
    /// Adds noise through a band-pass filter whose centre moves from one frequency to another;
    /// <paramref name="shape"/> gives the level over the sound's progress (0..1).
    /// </summary>
    public void FilteredNoise(Noise noise, float start, float length, float fromHz, float toHz, float resonance, float amplitude, Func<float, float> shape)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var filter = new BandPass(resonance);
        for (var i = 0; i < count; i++)
        {
            var progress = (float)i / count;
            var centre = fromHz * MathF.Pow(toHz / fromHz, progress);
            var value = filter.Next(noise.Next(), centre, SampleRate);
            Add(first + i, amplitude * shape(progress) * value);
        }
    }

    void Add(int index, float value)
    {
        if (Wrap)
        {
            Samples[index % Samples.Length] += value;
        }
        else if (index < Samples.Length)
        {
            Samples[index] += value;
        }
    }

    static float Attack(float t, float attack) => attack <= 0f || t >= attack ? 1f : Smooth(t / attack);

    static float Release(float t, float length, float release) =>
        release <= 0f || t <= length - release ? 1f : Smooth(MathF.Max(0f, (length - t) / release));

    /// <summary>A raised-cosine step: no corner at either end, so envelopes never click.</summary>
    public static float Smooth(float x) => 0.5f - 0.5f * MathF.Cos(MathF.PI * Math.Clamp(x, 0f, 1f));
}

/// <summary>White noise from a fixed-seed xorshift generator: the same seed gives the same file on every machine.</summary>
sealed class Noise
{
    uint state;

    public Noise(uint seed) => state = seed == 0 ? 1u : seed;

    /// <summary>Uniform in −1..1.</summary>
    public float Next() => NextUnit() * 2f - 1f;

    /// <summary>Uniform in 0..1.</summary>
    public float NextUnit()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / 16777216f;
    }
}

/// <summary>A Chamberlin state-variable filter used as a band-pass; its centre may move every sample.</summary>
sealed class BandPass
{
    readonly float damping;
    float low;
    float band;

    /// <summary><paramref name="resonance"/> above 1 narrows the band.</summary>
    public BandPass(float resonance) => damping = 1f / MathF.Max(0.5f, resonance);

    public float Next(float input, float centreHz, int sampleRate)
    {
        // Kept below a sixth of the rate, where this filter stays stable.
        var f = 2f * MathF.Sin(MathF.PI * MathF.Min(centreHz, sampleRate / 6f) / sampleRate);
        low += f * band;
        var high = input - low - damping * band;
        band += f * high;
        return band;
    }
}

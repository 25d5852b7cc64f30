namespace SoundSynth;

/// <summary>Finishes a rendered sound (no DC, a set peak, ends at zero) and writes it as 16-bit mono PCM WAV.</summary>
static class Wav
{
    /// <summary>−3 dBFS: loud enough, with room so nothing clips after the 16-bit rounding.</summary>
    public const float PEAK = 0.708f;

    /// <summary>Fades at both ends of a one-shot sound, so it starts and stops at zero.</summary>
    const float EDGE_FADE_SECONDS = 0.003f;

    public static void Finish(Synth synth, bool loop)
    {
        var samples = synth.Samples;
        var mean = samples.Average();
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] -= mean;
        }
        if (!loop)
        {
            var fade = (int)(EDGE_FADE_SECONDS * synth.SampleRate);
            for (var i = 0; i < fade && i < samples.Length; i++)
            {
                var gain = Synth.Smooth((float)i / fade);
                samples[i] *= gain;
                samples[^(i + 1)] *= gain;
            }
        }
        var peak = samples.Max(MathF.Abs);
        if (peak > 0f)
        {
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= PEAK / peak;
            }
        }
    }

    public static void Write(string path, float[] samples, int sampleRate)
    {
        using var writer = new BinaryWriter(File.Create(path));
        var dataBytes = samples.Length * 2;
        writer.Write("RIFF"u8);
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(sampleRate);
        writer.Write(sampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (var sample in samples)
        {
            writer.Write((short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue));
        }
    }
}

namespace SoundSynth;

/// <summary>The recipes of the game's sounds. Each is built from fixed numbers and fixed noise seeds.</summary>
static class Sounds
{
    public const int RATE = 22050;

    static readonly (float, float)[] Bell = [(1f, 1f), (2f, 0.35f), (3f, 0.12f)];
    static readonly (float, float)[] Soft = [(1f, 1f), (2f, 0.15f)];

    /// <summary>A soft tick: a short high sine with a quick decay.</summary>
    public static Synth Click()
    {
        var s = new Synth(RATE, 0.07f);
        s.Tone(0f, 1500f, 1f, 0.0015f, 0.012f, 0.07f, (1f, 1f), (2f, 0.2f));
        return s;
    }

    /// <summary>A bright rising arpeggio, C5 E5 G5, landing on a ringing C major chord an octave up.</summary>
    public static Synth Win()
    {
        var s = new Synth(RATE, 1.5f);
        float[] steps = [523.25f, 659.25f, 783.99f];
        for (var i = 0; i < steps.Length; i++)
        {
            s.Tone(i * 0.11f, steps[i], 0.55f, 0.004f, 0.25f, 0.5f, Bell);
        }
        foreach (var note in new[] { 1046.5f, 1318.5f, 1568f })
        {
            s.Tone(0.33f, note, 0.4f, 0.006f, 0.45f, 1.17f, Bell);
        }
        return s;
    }

    /// <summary>A soft pop of band noise followed by a spray of tiny high pips thinning out.</summary>
    public static Synth ConfettiBurst()
    {
        var s = new Synth(RATE, 1.0f);
        var noise = new Noise(0xC0FFEE);
        s.FilteredNoise(noise, 0f, 0.16f, 900f, 2600f, 1.5f, 1.2f, p => Synth.Smooth(p * 12f) * MathF.Exp(-p * 5f));
        var pips = new Noise(0x5EED);
        for (var i = 0; i < 28; i++)
        {
            var at = 0.03f + 0.8f * MathF.Pow(pips.NextUnit(), 1.8f);
            var frequency = 2200f + 2800f * pips.NextUnit();
            s.Tone(at, frequency, 0.16f + 0.1f * pips.NextUnit(), 0.002f, 0.03f, 0.12f);
        }
        return s;
    }

    /// <summary>A two-note chime, E6 then B6; the game raises its pitch on rapid pickups.</summary>
    public static Synth GemPickup()
    {
        var s = new Synth(RATE, 0.4f);
        s.Tone(0f, 1318.5f, 0.6f, 0.002f, 0.08f, 0.2f, Bell);
        s.Tone(0.06f, 1975.5f, 0.7f, 0.002f, 0.12f, 0.34f, Bell);
        return s;
    }

    /// <summary>A thud: a falling low sine with a short burst of dull noise on top.</summary>
    public static Synth Hit(float fromHz, uint seed)
    {
        var s = new Synth(RATE, 0.4f);
        s.Glide(0f, 0.35f, fromHz, fromHz * 0.35f, 1f, 0.003f, 0.3f);
        s.FilteredNoise(new Noise(seed), 0f, 0.12f, 700f, 250f, 0.9f, 1.4f, p => Synth.Smooth(p * 20f) * MathF.Exp(-p * 4f));
        return s;
    }

    /// <summary>A tyre squeal: narrow band noise wavering around 1.1 kHz, fading out as the car slows.</summary>
    public static Synth Skid()
    {
        var s = new Synth(RATE, 0.7f);
        s.FilteredNoise(new Noise(0xD1A7), 0f, 0.7f, 1250f, 850f, 14f, 0.5f, p => Synth.Smooth(p * 15f) * Synth.Smooth((1f - p) * 2.5f));
        s.Glide(0f, 0.7f, 1180f, 820f, 0.12f, 0.04f, 0.3f);
        return s;
    }

    /// <summary>A whoosh: noise whose band sweeps up and a soft rising sine under it.</summary>
    public static Synth Evolve()
    {
        var s = new Synth(RATE, 0.75f);
        s.FilteredNoise(new Noise(0xE7017E), 0f, 0.75f, 300f, 3200f, 2.5f, 1f, p => MathF.Sin(MathF.PI * p) * MathF.Sin(MathF.PI * p));
        s.Glide(0.05f, 0.65f, 220f, 660f, 0.25f, 0.25f, 0.3f);
        return s;
    }

    /// <summary>
    /// A calm loop of eight bars at 96 beats a minute (20 s): Cmaj7, Am7, Fmaj7 and G6 pads, a soft
    /// bass note a bar and a quiet plucked arpeggio. Rendered round the loop, so the tails of the
    /// last bar ring on into the first and the loop has no seam.
    /// </summary>
    public static Synth Music()
    {
        const float BEAT = 60f / 96f;
        const float BAR = BEAT * 4f;
        var s = new Synth(RATE, BAR * 8f, wrap: true);
        float[][] chords =
        [
            [261.63f, 329.63f, 392f, 493.88f],
            [220f, 261.63f, 329.63f, 392f],
            [174.61f, 220f, 261.63f, 329.63f],
            [196f, 246.94f, 293.66f, 329.63f],
        ];
        for (var bar = 0; bar < 8; bar++)
        {
            var chord = chords[bar / 2];
            var start = bar * BAR;
            foreach (var note in chord)
            {
                s.Tone(start, note, 0.07f, 0.6f, 3f, BAR + 1.2f, Soft);
            }
            s.Tone(start, chord[0] / 2f, 0.16f, 0.02f, 1.2f, BAR, Soft);
            for (var step = 0; step < 8; step++)
            {
                var note = chord[(step * 3 + bar) % chord.Length] * 2f;
                s.Tone(start + step * BEAT / 2f, note, step % 2 == 0 ? 0.05f : 0.035f, 0.004f, 0.22f, 0.7f, Bell);
            }
        }
        return s;
    }
}

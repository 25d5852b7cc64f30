/*
 * Renders each sound in the table, finishes it, writes it to the output folder and prints a row of
 * measurements. Finish runs before both the writing and the measuring, so the figures describe the
 * finished samples. Only the music is finished as a loop.
 */
using System.Globalization;
using SoundSynth;

// Writes the game's sounds as WAV files and prints each one's length, peak, loudness and DC.
// Run from the repository root: dotnet run --project tools/SoundSynth [-- output-folder]
var folder = args.Length > 0 ? args[0] : Path.Combine("src", "Game", "content", "Sounds");
Directory.CreateDirectory(folder);

(string Name, Func<Synth> Make, bool Loop)[] sounds =
[
    ("click.wav", Sounds.Click, false),
    ("win.wav", Sounds.Win, false),
    ("confetti-burst.wav", Sounds.ConfettiBurst, false),
    ("gem-pickup.wav", Sounds.GemPickup, false),
    ("hit-1.wav", () => Sounds.Hit(150f, 0x417), false),
    ("hit-2.wav", () => Sounds.Hit(115f, 0x4172), false),
    ("skid.wav", Sounds.Skid, false),
    ("evolve.wav", Sounds.Evolve, false),
    ("music-calm.wav", Sounds.Music, true),
];

Console.WriteLine($"{"file",-20} {"seconds",8} {"peak dBFS",10} {"RMS dBFS",9} {"DC",9}");
foreach (var (name, make, loop) in sounds)
{
    var synth = make();
    Wav.Finish(synth, loop);
    Wav.Write(Path.Combine(folder, name), synth.Samples, synth.SampleRate);
    var samples = synth.Samples;
    var peak = samples.Max(MathF.Abs);
    var rms = MathF.Sqrt(samples.Average(v => v * v));
    // The invariant culture keeps a decimal point in the figures whatever the machine's locale.
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{name,-20} {synth.Seconds,8:0.000} {Decibels(peak),10:0.0} {Decibels(rms),9:0.0} {samples.Average(),9:0.00000}"));
}

// Full scale, 1, is 0 dB and 0.5 is about -6. The floor turns silence into -180 instead of minus
// infinity.
static float Decibels(float level) => 20f * MathF.Log10(MathF.Max(level, 1e-9f));

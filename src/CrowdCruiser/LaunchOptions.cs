/*
 * Turns the command line into one checked options object that the launcher reads to choose and
 * shape a run. Parse walks the arguments once; each case stores its value or sets an error, and an
 * error ends the loop. Options that take a value fetch it through TryValue, which also moves the
 * loop index past it. Once the arguments are read, Validate refuses combinations that cannot work
 * together. The derived members then work out from the stored values how a headless run ends.
 */
using System.Globalization;
using CrowdCruiser.Monetization;
using Engine.RaylibBackend;

namespace CrowdCruiser.Launcher;

/// <summary>The executable's command line, parsed. A bad line gives an error text instead of options.</summary>
public sealed class LaunchOptions
{
    /// <summary>A headless run with no limit given stops after this many frames (ten seconds at 60 fps).</summary>
    public const int DEFAULT_HEADLESS_FRAMES = 600;

    /// <summary>The highest --level: far past any player's progress, and far from the overflow of a level number.</summary>
    public const int MAX_LEVEL = 100_000;

    public const string CAPTURE_EXTENSION = ".png";

    /// <summary>
    /// Printed to standard output for --help and to standard error after a bad line. The text is
    /// not interpolated, so the limits in it (600 frames, level 100000, ".png") are typed by hand
    /// and must change together with the constants above.
    /// </summary>
    public const string USAGE = """
        Crowd Cruiser: a portrait, one-finger 3D driving game.

        Usage: CrowdCruiser [options]

        Options:
          --headless        run the game without a window on the headless host and print the log
          --frames N        stop after N frames (a --headless run stops after 600 by default)
          --seconds S       with --headless: stop after S seconds of simulated time
          --autoplay        let the built-in driver play: in the window a demo, level after level;
                            with --headless it plays as fast as the machine allows and prints one
                            line per level: the player's level, then the authored level that
                            plays it ("level 21 (Level7): WON in 41.2 s"). Without --frames/--seconds
                            a headless autoplay plays every authored common level once, in order
                            (from --level N, and any bonus level the progression puts in between),
                            then exits: 0 when every level was won, 1 otherwise
          --level N         start at common level N (1 to 100000); this sets the player's level:
                            the saved progress moves there once a level ends
          --capture PATH    in the window: save the last frame as a PNG at PATH (with --frames);
                            PATH must end in ".png"
          --capture-frames DIR
                            in the window: save every frame as DIR/frame-00001.png and on (with
                            --frames), each frame advancing a fixed 1/30 s, for video clips
          --antialias MODE  in the window: smooth the edges of the 3D world ("on"), leave them
                            sharp ("off"), or "auto" (the default): on with a graphics card, off
                            where the CPU draws (software GL, Xvfb), where it costs a third of a
                            busy frame
          --showcase        open the engine's showcase scene instead of the game
          --data-dir DIR    keep saves, preferences and logs in DIR instead of the per-user folder
          --ads NAME        take ads from the provider NAME, over the "provider" of
                            content/config/ads.json: "immediate" answers at once and shows
                            nothing; "simulated" is a development network that answers late,
                            fails as its "simulated" settings say and shows its ads on screen
          --replay FILE     replay a saved input recording (a development run); with --headless
                            and no --frames/--seconds the run ends with the level, prints how it
                            ended against the recording and exits 0 when they match, 1 otherwise
          --dev             mark a development run (a Debug build always is one)
          --telemetry-summary
                            print a summary of the telemetry recorded in the data folder
                            (sessions, levels, gems, ads, events per kind and id) and exit;
                            exit code 2 when the data folder does not exist
          --help            show this text
        """;

    public bool Headless { get; private set; }

    /// <summary>
    /// Null means no limit was given, which is different from 0: PlaysEveryLevel and
    /// ReplaysToTheEnd test for null, so any number here, even 0, turns both off.
    /// </summary>
    public int? Frames { get; private set; }

    /// <summary>
    /// Simulated time, turned into whole frames by HeadlessFrameCount, rounding up: 1.01 s at 1/60
    /// s a frame is 60.6, so 61 frames. The small amount subtracted there keeps a division that
    /// lands just above a whole number, such as 600.00001, from adding a frame.
    /// </summary>
    public float? Seconds { get; private set; }

    /// <summary>
    /// Kept as typed; GameLauncher makes it a full path, so a relative folder counts from the
    /// current directory.
    /// </summary>
    public string? DataDir { get; private set; }

    /// <summary>The input recording to replay, when given.</summary>
    public string? ReplayPath { get; private set; }

    /// <summary>
    /// False does not rule out a development run: GameLauncher.Prepare also marks one for a replay
    /// or a Debug build.
    /// </summary>
    public bool Dev { get; private set; }

    public bool Help { get; private set; }

    /// <summary>
    /// Read by the window run only, which opens the showcase scene and returns before any game
    /// scene is loaded or driver attached.
    /// </summary>
    public bool Showcase { get; private set; }

    public string? CapturePath { get; private set; }

    /// <summary>The folder every frame is saved in, when given.</summary>
    public string? CaptureFolder { get; private set; }

    /// <summary>
    /// In a headless run this also changes the console log: only warnings and errors are written,
    /// to standard error, leaving standard output to the level lines.
    /// </summary>
    public bool Autoplay { get; private set; }

    /// <summary>Print the recorded telemetry's summary instead of running the game.</summary>
    public bool TelemetrySummary { get; private set; }

    /// <summary>The ad provider named on the command line, when given.</summary>
    public AdProviderKind? Ads { get; private set; }

    /// <summary>The window's antialiasing, when given.</summary>
    public Engine.RaylibBackend.Antialiasing? Antialiasing { get; private set; }

    /// <summary>The common level to start at, when given.</summary>
    public int? Level { get; private set; }

    /// <summary>A headless autoplay without a limit plays every common level once and then ends.</summary>
    public bool PlaysEveryLevel => Headless && Autoplay && Frames == null && Seconds == null;

    /// <summary>A headless replay without a limit runs until the replayed level ends.</summary>
    public bool ReplaysToTheEnd => Headless && ReplayPath != null && Frames == null && Seconds == null;

    /// <summary>Parses the arguments; returns null and sets <paramref name="error"/> for a bad line.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new LaunchOptions();
        error = null;
        // Stops at the first error, so one bad argument gives one message. A repeated option
        // overwrites its earlier value: the last one wins.
        for (var i = 0; i < args.Count && error == null; i++)
        {
            var arg = args[i];
            // Names match exactly, including case, and a value must be its own argument: "--level
            // 3" works, while "--level=3" ends in the default case as unknown.
            switch (arg)
            {
                case "--headless":
                    options.Headless = true;
                    break;
                case "--dev":
                    options.Dev = true;
                    break;
                case "--showcase":
                    options.Showcase = true;
                    break;
                case "--autoplay":
                    options.Autoplay = true;
                    break;
                case "--telemetry-summary":
                    options.TelemetrySummary = true;
                    break;
                case "--level":
                    if (TryValue(args, ref i, arg, out var level, out error))
                    {
                        // NumberStyles.None takes digits only, so "+5", "-5" and " 5" fail to
                        // parse, as does a number too large for an int. The range then refuses 0
                        // and 100001.
                        if (int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number is >= 1 and <= MAX_LEVEL)
                        {
                            options.Level = number;
                        }
                        else
                        {
                            error = $"--level needs a level number from 1 to {MAX_LEVEL}, not \"{level}\".";
                        }
                    }
                    break;
                case "--ads":
                    if (TryValue(args, ref i, arg, out var ads, out error))
                    {
                        if (AdProviders.TryParse(ads, out var kind))
                        {
                            options.Ads = kind;
                        }
                        else
                        {
                            error = $"--ads needs {AdProviders.NAMES}, not \"{ads}\".";
                        }
                    }
                    break;
                case "--capture":
                    if (TryValue(args, ref i, arg, out var capture, out error))
                    {
                        if (capture.EndsWith(CAPTURE_EXTENSION, StringComparison.OrdinalIgnoreCase))
                        {
                            options.CapturePath = capture;
                        }
                        else
                        {
                            error = $"--capture needs a file name that ends in \"{CAPTURE_EXTENSION}\", not \"{capture}\".";
                        }
                    }
                    break;
                case "--antialias":
                    if (TryValue(args, ref i, arg, out var antialias, out error))
                    {
                        // A null result means the word was not recognised. It is also the value
                        // for "not given", so the error below must be set, or a typing mistake
                        // would pass as no choice at all.
                        options.Antialiasing = WindowAntialiasing.Parse(antialias);
                        if (options.Antialiasing == null)
                        {
                            error = $"--antialias needs \"auto\", \"on\" or \"off\", not \"{antialias}\".";
                        }
                    }
                    break;
                case "--capture-frames":
                    if (TryValue(args, ref i, arg, out var folder, out error))
                    {
                        options.CaptureFolder = folder;
                    }
                    break;
                case "--help":
                case "-h":
                    options.Help = true;
                    break;
                case "--frames":
                    if (TryValue(args, ref i, arg, out var frames, out error))
                    {
                        // Digits only, so a negative count is refused here; 0 is accepted.
                        if (int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                        {
                            options.Frames = n;
                        }
                        else
                        {
                            error = $"--frames needs a whole number of frames, not \"{frames}\".";
                        }
                    }
                    break;
                case "--seconds":
                    if (TryValue(args, ref i, arg, out var seconds, out error))
                    {
                        // Only digits and a decimal point are allowed, with "." as the point
                        // whatever the machine's culture: "2.5" passes, "-1" and "1e3" do not.
                        // "NaN" and "Infinity" still parse under this style, which is why the
                        // finite check is needed.
                        if (float.TryParse(seconds, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && float.IsFinite(s))
                        {
                            options.Seconds = s;
                        }
                        else
                        {
                            error = $"--seconds needs a number of seconds, not \"{seconds}\".";
                        }
                    }
                    break;
                case "--replay":
                    if (TryValue(args, ref i, arg, out var replay, out error))
                    {
                        // Only the path is stored. GameLauncher loads the recording later, so an
                        // unusable file ends the run with exit code 1 and not as a bad command
                        // line.
                        options.ReplayPath = replay;
                    }
                    break;
                case "--data-dir":
                    if (TryValue(args, ref i, arg, out var dir, out error))
                    {
                        options.DataDir = dir;
                    }
                    break;
                default:
                    error = $"Unknown option \"{arg}\".";
                    break;
            }
        }
        // Combinations are checked after the loop because options may come in any order:
        // "--seconds 5 --headless" is valid, though --seconds is read first. An error from the
        // loop is kept and skips this check.
        error ??= options.Validate();
        return error == null ? options : null;
    }

    /// <summary>How many frames of <paramref name="frameTime"/> a headless run lasts.</summary>
    public int HeadlessFrameCount(float frameTime) =>
        Frames ?? (Seconds is { } s ? (int)Math.Ceiling(s / frameTime - 1e-4) : DEFAULT_HEADLESS_FRAMES);

    string? Validate()
    {
        // The summary returns before either host is created, so an option that shapes a run would
        // have no effect.
        if (TelemetrySummary && (Headless || Showcase || Autoplay || CapturePath != null || CaptureFolder != null || Frames != null || Seconds != null || Level != null || Ads != null || ReplayPath != null || Antialiasing != null))
        {
            return "--telemetry-summary runs no game: give it alone, or with --data-dir.";
        }
        // HeadlessFrameCount looks at Frames first, so with both given the seconds would be
        // ignored.
        if (Frames != null && Seconds != null)
        {
            return "Give either --frames or --seconds, not both.";
        }
        if (Seconds != null && !Headless)
        {
            return "--seconds only applies to a --headless run.";
        }
        if (Headless && (Showcase || CapturePath != null || CaptureFolder != null || Antialiasing != null))
        {
            // Names the first offending option in this order: --headless with --showcase and
            // --capture reports --showcase. The last name needs no test, as the condition above
            // leaves only antialiasing.
            return (Showcase ? "--showcase" : CapturePath != null ? "--capture" : CaptureFolder != null ? "--capture-frames" : "--antialias")
                + " needs the window; leave out --headless.";
        }
        // The picture is taken of the last frame, so the run needs a known end.
        if (CapturePath != null && Frames == null)
        {
            return "--capture needs --frames N: the frame to save.";
        }
        if (CaptureFolder != null && Frames == null)
        {
            return "--capture-frames needs --frames N: how many frames to save.";
        }
        // A replay and the driver would both steer the same game, and the showcase has no level to
        // replay.
        if (ReplayPath != null && (Autoplay || Showcase))
        {
            return "--replay plays the recording; leave out " + (Autoplay ? "--autoplay." : "--showcase.");
        }
        // The window run returns with the showcase before AttachPlayer, where the driver and the
        // starting level are applied.
        if (Showcase && (Autoplay || Level != null))
        {
            return (Autoplay ? "--autoplay" : "--level") + " plays the game; leave out --showcase.";
        }
        return null;
    }

    /// <summary>
    /// Gives the argument after the option at index i. On success i rests on the value, so the
    /// caller's loop steps to the next option; on failure i is unchanged and error is set.
    /// </summary>
    static bool TryValue(IReadOnlyList<string> args, ref int i, string option, out string value, out string? error)
    {
        // An argument starting with "--" counts as the next option, so "--data-dir --dev" reports
        // a missing value instead of using a folder named "--dev". A single dash passes: "--frames
        // -5" gets its error from the number check, which can quote it.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{option} needs a value.";
            return false;
        }
        // For "--level 3 --dev", i goes from 0 to 1 here and the loop moves it to 2, at "--dev".
        value = args[++i];
        error = null;
        return true;
    }
}

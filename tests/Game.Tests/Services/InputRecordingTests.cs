/*
 * Checks that a recording of touch input survives being written as JSON and read back, and that a
 * file which cannot be used is refused with a logged reason. Sample gives a valid recording for
 * the round trip and the saving test, while the damaged cases write their own text into the data
 * folder and load it from there. Load returns null on failure, so those tests look in the log for
 * the cause; Parse hands its problem text back through an out parameter.
 */
using System.Numerics;
using CrowdCruiser.Services;
using Engine;
using Input = CrowdCruiser.Services.Input;

namespace Game.Tests.Services;

public sealed class InputRecordingTests : DataFolderFixture
{
    /// <summary>
    /// An event is a list of 7 numbers: the time, the phase, the position x and y, then three for
    /// the delta and its duration. The second event here therefore stands at 270.5, 288.
    /// </summary>
    const string GOOD = """{"version":1,"level":3,"frameTime":0.016666668,"outcome":"WON","carOffset":-1.25,"events":[[0,4,0,0,0,0,0],[0.016666668,0,270.5,288,0,0,0]]}""";

    /// <summary>
    /// Fractions such as 1/60 have no exact binary form, so digits lost in the JSON would show. The
    /// delta 1.6000061 is 271.7 minus 270.1 in single precision, which is not quite 1.6.
    /// </summary>
    static InputRecording Sample() => new()
    {
        level = 7,
        frameTime = 1f / 60f,
        outcome = InputRecording.FAILED,
        carOffset = -0.25999984f,
        events =
        {
            new Input.TouchEvent(0f, new Touch(0, TouchPhase.Canceled, Vector2.Zero, Vector2.Zero, 0f)),
            new Input.TouchEvent(1f / 60f, new Touch(0, TouchPhase.Began, new Vector2(270.1f, 288.3f), Vector2.Zero, 0f)),
            new Input.TouchEvent(1f / 30f, new Touch(0, TouchPhase.Moved, new Vector2(271.7f, 288.3f), new Vector2(1.6000061f, 0f), 1f / 60f)),
        },
    };

    [Fact]
    public void ARecordingReadsBackExactly()
    {
        var recording = Sample();

        var read = InputRecording.Parse(recording.ToJson(), out var problem)!;

        Assert.Equal(string.Empty, problem);
        Assert.Equal((7, 1f / 60f, InputRecording.FAILED, -0.25999984f), (read.level, read.frameTime, read.outcome, read.carOffset));
        Assert.Equal(recording.events.Select(e => (e.time, e.touch)), read.events.Select(e => (e.time, e.touch)));
    }

    [Fact]
    public void SavedRecordingsTakeTheNextFreeNumberAndLoadByName()
    {
        var first = Sample().SaveNext();
        var second = Sample().SaveNext();

        Assert.Equal(Path.Combine(DataFolder, "Recordings", "Recording-1.json"), first);
        Assert.Equal(Path.Combine(DataFolder, "Recordings", "Recording-2.json"), second);
        // A bare file name is looked up in the Recordings folder; 3 is the number of events in
        // Sample.
        Assert.Equal(3, InputRecording.Load("Recording-2.json")!.events.Count);
    }

    /// <summary>
    /// The version 2 row also lacks most fields, yet its version is the reason expected. In the
    /// last row event 1 at 0.25 s follows event 0 at 0.5 s, and times must not run backwards.
    /// </summary>
    [Theory]
    [InlineData("not json", "is damaged and is not replayed")]
    [InlineData("[1,2]", "it is not a JSON object")]
    [InlineData("""{"version":2,"level":3}""", "version 2 is not 1")]
    [InlineData("""{"version":1,"frameTime":0.1,"outcome":"WON","carOffset":0,"events":[]}""", "\"level\" is missing")]
    [InlineData("""{"version":1,"level":0,"frameTime":0.1,"outcome":"WON","carOffset":0,"events":[]}""", "level 0 is not a level")]
    [InlineData("""{"version":1,"level":3,"frameTime":0,"outcome":"WON","carOffset":0,"events":[]}""", "frame time 0 is not positive")]
    [InlineData("""{"version":1,"level":3,"frameTime":0.1,"outcome":"DRAW","carOffset":0,"events":[]}""", "outcome \"DRAW\" is neither WON nor FAILED")]
    [InlineData("""{"version":1,"level":3,"frameTime":0.1,"outcome":"WON","carOffset":0,"events":{}}""", "\"events\" is not a list")]
    [InlineData("""{"version":1,"level":3,"frameTime":0.1,"outcome":"WON","carOffset":0,"events":[[0,4,0,0,0,0]]}""", "event 0: it is not a list of 7 numbers")]
    [InlineData("""{"version":1,"level":3,"frameTime":0.1,"outcome":"WON","carOffset":0,"events":[[0,9,0,0,0,0,0]]}""", "event 0: 9 is not a touch phase")]
    [InlineData("""{"version":1,"level":3,"frameTime":0.1,"outcome":"WON","carOffset":0,"events":[[0.5,4,0,0,0,0,0],[0.25,4,0,0,0,0,0]]}""", "event 1: its time 0.25 comes before")]
    public void ADamagedFileIsRefusedWithWhatIsWrong(string text, string expected)
    {
        var path = Path.Combine(DataFolder, "damaged.json");
        File.WriteAllText(path, text);

        // A full path is taken as it is, so the file need not lie in the Recordings folder.
        Assert.Null(InputRecording.Load(path));

        Assert.True(Log.Contains(LogLevel.Error, $"The input recording \"{path}\" is damaged and is not replayed"));
        Assert.True(Log.Contains(LogLevel.Error, expected), string.Join("\n", Log.History.Select(e => e.Message)));
    }

    [Fact]
    public void AMissingFileIsRefused()
    {
        Assert.Null(InputRecording.Load("Recording-9.json"));

        Assert.True(Log.Contains(LogLevel.Error, "Recording-9.json\" cannot be read"));
    }

    [Fact]
    public void TheGoodExampleReads()
    {
        var read = InputRecording.Parse(GOOD, out _)!;

        Assert.Equal(new Vector2(270.5f, 288f), read.events[1].touch.Position);
    }
}

/*
 * Checks the replay file format: what is written must read back equal, and damaged text must be
 * refused with a sentence that names the fault. ToBytes and Parse work in memory, while TryWrite
 * and TryRead go through a file; failures come back as null or false with a problem text. Two
 * samples are the starting point: Sample for the basic fields, and Windowed, built from it, for
 * frames, launch clock and waiting time. The damage tests mainly edit the writer's own text, so
 * their rows depend on its exact spelling, such as field order and the absence of spaces.
 */
using System.Text;
using Tumbledown.Game.Gameplay.Replays;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Game.Tests.Replays;

public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// A separate folder for each test case, so file names cannot clash and a listing shows exactly
    /// what the writer left.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("replay-file-").FullName;

    /// <summary>
    /// Covers several edges at once: a negative seed, a prop id of -1, a fractional power and two
    /// inputs at the same step 90. The outcome adds up, 100 + 200 + 300 + 400 + 150 + 50 = 1200,
    /// and its last number, 10900, is the game's final step, which no input may pass.
    /// </summary>
    static readonly Replay Sample = new(
        new BuildIdentity("1.2.3.4", "00112233aabbccdd"),
        new SimulationRequest(Level: 2, Doll: 0, Vehicle: 4, Kit: 1, Power: 0.37f, Seed: -5) { Pose = 2, Props = [3, -1, 0], StepsPerFrame = 2 },
        SlowMotion: false,
        [new GameInput(90, GameInputKind.UseKit), new GameInput(90, GameInputKind.Eject), new GameInput(400, GameInputKind.SlowMotion, 1f)],
        new ReplayOutcome(1200, 100, 200, 300, 400, 150, 50, SimulationResult.EndTimeout, 10_900));

    /// <summary>A game played in the window, set up from the chance an earlier game left: a steady display, a stall, a pause that took frames and no steps.</summary>
    static readonly Replay Windowed = Sample with
    {
        Setup = Sample.Setup with { RenewedWorld = true, LevelRandom = 0x1111222233334444UL, SetupRandom = 0x0123456789ABCDEFUL, ItemsRandom = 0x0FEDCBA987654321UL, SpentSlowTimes = [0, 2], WaitSteps = 240, PropFrames = [1, 0, 200] },
        Inputs = [new GameInput(40, GameInputKind.UseKit, 0f, 40), new GameInput(90, GameInputKind.Pause, 0f, 88), new GameInput(90, GameInputKind.Resume, 0f, 300)],
        Frames = new FramePace([new FrameRun(1, 88), new FrameRun(3, 1), new FrameRun(1, 900)]),
        Moment = new LaunchMoment(new Tumbledown.Engine.Core.ClockState(123.45678901234567, 123.4, 130.1, 1e-17, 1f / 60f, 0.0166666f, 1f, 1f / 60f), 0xFEDCBA9876543210UL),
        Waited = new FramePace([new FrameRun(8, 1), new FrameRun(1, 239)]),
    };

    static string SampleText => Encoding.UTF8.GetString(ReplayFile.ToBytes(Sample));

    /// <summary>
    /// The test framework calls this after each case, also after a failed one.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void AWrittenReplayReadsBackTheSame()
    {
        string path = Path.Combine(folder, "a" + ReplayFile.Extension);
        // The problem text doubles as the assertion message, so a failed write explains itself.
        Assert.True(ReplayFile.TryWrite(Sample, path, out string problem), problem);

        var read = ReplayFile.TryRead(path, out problem);

        Assert.True(read != null, problem);
        Assert.Equal(Sample.Build, read.Build);
        Assert.Equal(Sample.Outcome, read.Outcome);
        Assert.Equal(Sample.Inputs, read.Inputs);
        Assert.Equal(Sample.SlowMotion, read.SlowMotion);
        // Equality of the setup compares its lists by reference, and a list that was read is a new
        // object. Props is therefore compared by content first and then put into the expected
        // setup, which lets the next line compare the remaining fields at once.
        Assert.Equal(Sample.Setup.Props, read.Setup.Props);
        Assert.Equal(Sample.Setup with { Props = read.Setup.Props }, read.Setup);
        // The replay must be the sole file in the folder, so the writer has left no temporary one
        // beside it.
        Assert.Equal([Path.GetFileName(path)], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void AWindowGamesFramesAndPressesReadBackTheSame()
    {
        var read = ReplayFile.Parse(ReplayFile.ToBytes(Windowed), out string problem);

        Assert.True(read != null, problem);
        Assert.Equal(Windowed.Inputs, read.Inputs);
        Assert.Equal(Windowed.Frames!.Runs, read.Frames!.Runs);
        // 88 + 1 + 900 = 989: the second number of a run counts frames, the first gives their
        // length in sixtieths.
        Assert.Equal(989, read.Frames.Frames);
        Assert.Equal(Windowed.Moment, read.Moment);
        Assert.Equal(Windowed.Waited!.Runs, read.Waited!.Runs);
        Assert.Equal(Windowed.Setup.PropFrames, read.Setup.PropFrames);
        Assert.Equal(Windowed.Setup.SpentSlowTimes, read.Setup.SpentSlowTimes);
        // The three lists were compared by content above, Props excepted, which the basic round
        // trip covers; the read ones are put in so that the other fields can be compared.
        Assert.Equal(Windowed.Setup with { Props = read.Setup.Props, PropFrames = read.Setup.PropFrames, SpentSlowTimes = read.Setup.SpentSlowTimes }, read.Setup);
    }

    /// <summary>The frames of a window's game and the frames its presses came at are checked like the rest.</summary>
    [Theory]
    [InlineData("[1,88]→[9,88]", "\"frames\" item 0 is not [sixtieths from 0 to 8, frames from 1]")]
    [InlineData("[1,88]→[1,0]", "\"frames\" item 0 is not [sixtieths from 0 to 8, frames from 1]")]
    [InlineData("[1,88]→[1,\"many\"]", "\"frames\" item 0 is not")]
    [InlineData("[1,88]→[1,216000],[1,216000]", "\"frames\" adds up to more than 216000 frames")]
    [InlineData("many runs", "\"frames\" lists 4097 runs of frames, more than 4096")]
    [InlineData("[40,\"useKit\",0,40]→[40,\"useKit\",0]", "input 0 is not [step, kind, value, frame]")]
    [InlineData("[40,\"useKit\",0,40]→[40,\"useKit\",0,5000]", "input 0 has no frame from 0 to the game's last frame 989")]
    [InlineData("[90,\"resume\",0,300]→[90,\"resume\",0,12]", "input 2 has no frame from 88 to the game's last frame 989")]
    [InlineData("\"frames\":[→\"frames\":{\"a\":[", "not well-formed JSON")]
    [InlineData("\"frames\":[[1,88],[3,1],[1,900]]→\"frames\":7", "\"frames\" is not a list")]
    [InlineData("\"timeScale\":1→\"timeScale\":-1", "\"launch.timeScale\" -1 is not a number from 0 to 100")]
    [InlineData("\"fixedDelta\":0.016666668→\"fixedDelta\":0", "\"launch.fixedDelta\" 0 is not a number from")]
    [InlineData("\"frameTime\":123.45678901234567→\"frameTime\":1e300", "\"launch.frameTime\" 1e300 is not a number from 0")]
    [InlineData("\"random\":\"fedcba9876543210\"→\"random\":\"xyz\"", "\"launch.random\" is not 16 hexadecimal digits")]
    [InlineData("\"random\":\"fedcba9876543210\"→\"random\":\"fedcba9876543210\",\"warp\":1", "unknown field \"launch.warp\"")]
    [InlineData("\"setupRandom\":\"0123456789abcdef\"→\"setupRandom\":\"0123456789abcdeg\"", "\"setupRandom\" is not 16 hexadecimal digits")]
    [InlineData("\"itemsRandom\":\"0fedcba987654321\"→\"itemsRandom\":7", "\"itemsRandom\"")]
    [InlineData("\"waitSteps\":240→\"waitSteps\":99999999", "\"waitSteps\" 99999999 is not a whole number from 0 to 36000")]
    [InlineData("\"waitFrames\":[[8,1]→\"waitFrames\":[[9,1]", "\"waitFrames\" item 0 is not [sixtieths from 0 to 8, frames from 1]")]
    [InlineData("[1,239]]→[1,36000]]", "\"waitFrames\" adds up to more than 36000 frames")]
    [InlineData("\"spentSlowTimes\":[0,2]→\"spentSlowTimes\":[0,-2]", "\"spentSlowTimes\" item 1 is not a trigger number from 0 to 63")]
    [InlineData("\"spentSlowTimes\":[0,2]→\"spentSlowTimes\":2", "\"spentSlowTimes\" is not a list")]
    [InlineData("\"propFrames\":[1,0,200]→\"propFrames\":[1,0]", "\"propFrames\" lists 2 frames for 3 props")]
    [InlineData("\"propFrames\":[1,0,200]→\"propFrames\":[1,0,-4]", "\"propFrames\" item 2 is not a whole number from 0 to 36000")]
    public void ADamagedWindowReplayIsRefusedWithItsReason(string damage, string expected)
    {
        string text = Encoding.UTF8.GetString(ReplayFile.ToBytes(Windowed));
        // The sample has three runs, and 4094 more make 4097, one over the limit. The added runs
        // are valid by themselves, so the count is what gets refused.
        if (damage == "many runs")
            text = text.Replace("[[1,88]", "[" + string.Concat(Enumerable.Repeat("[1,1],", 4094)) + "[1,88]", StringComparison.Ordinal);
        else
        {
            int arrow = damage.IndexOf('→', StringComparison.Ordinal);
            string from = damage[..arrow];
            // Without this check, a row whose old text does not occur would replace nothing and
            // hand Parse an undamaged replay.
            Assert.Contains(from, text);
            text = text.Replace(from, damage[(arrow + 1)..], StringComparison.Ordinal);
        }

        // The rows test both bounds of a press: frame 5000 lies beyond the last frame 989, and
        // frame 12 lies before 88, the frame of the preceding input. In the waiting list, 1 +
        // 36000 frames are one over the limit.
        var read = ReplayFile.Parse(Encoding.UTF8.GetBytes(text), out string problem);

        Assert.Null(read);
        // Passing the problem as the message shows, on failure, which sentence the reader gave
        // instead.
        Assert.True(problem.Contains(expected, StringComparison.Ordinal), problem);
    }

    /// <summary>Each hand edit or damage is refused with a sentence that says what is wrong.</summary>
    [Theory]
    [InlineData("truncated", "not well-formed JSON")]
    [InlineData("garbled", "not well-formed JSON")]
    [InlineData("[1,2,3]", "not a JSON object")]
    [InlineData("{\"format\":\"something-else\",\"version\":1}", "does not say \"format\"")]
    [InlineData("\"version\":2→\"version\":3", "version 3, made by a newer game")]
    [InlineData("\"seed\":-5→\"seed\":-5,\"cheat\":1", "unknown field \"cheat\"")]
    [InlineData("\"useKit\"→\"teleport\"", "input 0 is of an unknown kind \"teleport\"")]
    [InlineData("[90,\"useKit\",0]→[90,\"useKit\"]", "input 0 is not [step, kind, value]")]
    [InlineData("[400,→[20000,", "input 2 is at step 20000, after the game's end at step 10900")]
    [InlineData("\"steps\":10900→\"steps\":99999", "\"steps\" 99999 is not a whole number from 0 to 10920")]
    [InlineData("[400,→[10,", "input 2 at step 10 comes before")]
    [InlineData("[90,\"eject\",0]→[90,\"eject\",7]", "input 1 has a value outside [0, 1]")]
    [InlineData("\"power\":0.37→\"power\":3", "\"power\" 3 is outside [0, 1]")]
    [InlineData("\"power\":0.37→\"power\":\"lots\"", "\"power\" is not a number")]
    [InlineData("\"level\":2→\"level\":-3", "\"level\" -3 is not a whole number from 0")]
    [InlineData("\"vehicle\":4→\"vehicle\":1e40", "\"vehicle\" 1e40 is not a whole number")]
    [InlineData("\"pose\":2→\"pose\":100000", "\"pose\" 100000 is not a whole number from 0 to 255")]
    [InlineData("\"stepsPerFrame\":2→\"stepsPerFrame\":0", "\"stepsPerFrame\" 0 is not a whole number from 1 to 8")]
    [InlineData("[3,-1,0]→[3,-7,0]", "\"props\" item 1 is not a prop id")]
    [InlineData("\"timeout\"→\"exploded\"", "\"endReason\" \"exploded\" is neither")]
    [InlineData("\"slowMotion\":false→\"slowMotion\":0", "\"slowMotion\" is not true or false")]
    [InlineData("\"kit\":1,→", "\"kit\" is missing")]
    [InlineData("many inputs", "\"inputs\" lists 1025 inputs, more than 1024")]
    [InlineData("many props", "\"props\" lists 65 props, more than 64")]
    [InlineData("deep", "not well-formed JSON")]
    public void ADamagedReplayIsRefusedWithItsReason(string damage, string expected)
    {
        string text = Damaged(damage);
        string path = Path.Combine(folder, "bad" + ReplayFile.Extension);
        File.WriteAllText(path, text);

        var read = ReplayFile.TryRead(path, out string problem);

        Assert.Null(read);
        // Parse is given bytes and cannot know the file, so it is up to TryRead to put the path
        // into the sentence.
        Assert.Contains(path, problem);
        Assert.True(problem.Contains(expected, StringComparison.Ordinal), problem);
    }

    /// <summary>
    /// Turns a row's first column into a file text in one of three ways: a named damage from the
    /// switch, an old→new edit of the sample, or, without an arrow, the string itself as the whole
    /// text, such as [1,2,3].
    /// </summary>
    static string Damaged(string damage)
    {
        string text = SampleText;
        switch (damage)
        {
            case "truncated":
                // Half the text leaves the outer object open.
                return text[..(text.Length / 2)];
            case "garbled":
                // Drops the first five characters, the opening brace among them, and starts with a
                // control character that cannot begin a JSON document.
                return "\u0001\u00ff" + text[5..];
            case "many inputs":
                // 1022 copies plus the sample's three inputs make 1025, one over the limit. The
                // copies share step 90 with the first input, so the order stays valid and the
                // count is the sole fault.
                return text.Replace("[[90,\"useKit\",0]", "[" + string.Concat(Enumerable.Repeat("[90,\"useKit\",0],", 1022)) + "[90,\"useKit\",0]", StringComparison.Ordinal);
            case "many props":
                // 65 ids are one over the limit; 0 is an accepted id, as the sample uses it too.
                return text.Replace("[3,-1,0]", "[" + string.Join(",", Enumerable.Repeat("0", 65)) + "]", StringComparison.Ordinal);
            case "deep":
                // The brackets balance, so the depth is what makes the reader give up: 64 lists
                // inside the outer object are 65 levels. The row expects the message for malformed
                // JSON, not the one for the unknown field x.
                return text.Replace("\"seed\":-5", "\"seed\":-5,\"x\":" + new string('[', 64) + new string(']', 64), StringComparison.Ordinal);
        }
        int arrow = damage.IndexOf('→', StringComparison.Ordinal);
        if (arrow < 0)
            return damage;
        string from = damage[..arrow], to = damage[(arrow + 1)..];
        // Fails the row at once if the edit has nothing to act on.
        Assert.Contains(from, text);
        return text.Replace(from, to, StringComparison.Ordinal);
    }

    /// <summary>A file far beyond a replay's size is refused from its length, without reading it.</summary>
    [Fact]
    public void AHugeFileIsRefusedWithoutReadingIt()
    {
        string path = Path.Combine(folder, "huge" + ReplayFile.Extension);
        // SetLength gives the file 1L << 30 = 1073741824 bytes without writing content, and the
        // using closes the stream before TryRead opens the file.
        using (var stream = new FileStream(path, FileMode.CreateNew))
            stream.SetLength(1L << 30);

        var read = ReplayFile.TryRead(path, out string problem);

        Assert.Null(read);
        Assert.Contains(path, problem);
        Assert.Contains("1073741824 bytes is more than a replay's", problem);
    }

    [Fact]
    public void AMissingFileNamesItself()
    {
        string path = Path.Combine(folder, "none" + ReplayFile.Extension);

        // A missing file is an ordinary refusal: null and a sentence with the path, no exception
        // for the caller to catch.
        Assert.Null(ReplayFile.TryRead(path, out string problem));
        Assert.Contains($"the replay {path} cannot be read", problem);
    }

    [Fact]
    public void AReplayThatCannotBeWrittenLeavesNothingBehind()
    {
        string path = Path.Combine(folder, "taken");
        // A directory already holds the target name, so a file cannot be put there.
        Directory.CreateDirectory(path);

        Assert.False(ReplayFile.TryWrite(Sample, path, out string problem));
        Assert.Contains($"the replay {path} cannot be written", problem);
        // A failed write must also leave no partial file under the target's name with .part added.
        Assert.False(File.Exists(path + ".part"));
    }
}

/*
 * Pins down how CommandLine.TryParse turns an array of arguments into options, and which error
 * text a bad line gives. The tests mostly call the parser directly and read the parsed object or
 * the error. The last one goes through Program.Main instead, so it also covers the exit code and
 * what reaches standard error.
 */
namespace Tumbledown.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void NoArgumentsOpenTheStartSceneInA1280By720Window()
    {
        Assert.True(CommandLine.TryParse([], out var c, out _));
        Assert.Null(c.Verb);
        Assert.Null(c.Scene);
        Assert.Equal("overseas", c.Channel);
        Assert.Equal((1280, 720), (c.Width, c.Height));
        Assert.Equal(0, c.Frames);
        Assert.Equal(WindowModeChoice.Default, c.WindowMode);
        // Rewarded videos never pay unless a developer asks for it.
        Assert.False(c.InstantRewards);
        Assert.False(c.DevClock);
        // No ad configuration is fetched unless one is asked for.
        Assert.Null(c.AdConfigUrl);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        string[] args = ["--channel", "cn", "--data-dir", "/tmp/td", "--scene", "sandbox", "--level", "3", "--seed", "-42",
            "--screenshot", "out.png", "--frames", "120", "--windowed", "--size", "1920x1080", "--report-frame-times", "--stress",
            "--rewards", "instant", "--dev-clock", "--ad-config", "https://ads.example/config.json"];
        // The parser's error doubles as the assertion message, so a refused line shows its reason
        // in the test output.
        Assert.True(CommandLine.TryParse(args, out var c, out string error), error);
        Assert.Equal("cn", c.Channel);
        Assert.Equal("/tmp/td", c.DataDir);
        Assert.Equal("sandbox", c.Scene);
        Assert.Equal(3, c.Level);
        Assert.True(c.HasSeed);
        Assert.Equal(-42, c.Seed);
        Assert.Equal("out.png", c.ScreenshotPath);
        Assert.Equal(120, c.Frames);
        Assert.Equal(WindowModeChoice.Windowed, c.WindowMode);
        Assert.Equal((1920, 1080), (c.Width, c.Height));
        Assert.True(c.ReportFrameTimes);
        Assert.True(c.Stress);
        Assert.True(c.InstantRewards);
        Assert.True(c.DevClock);
        Assert.Equal("https://ads.example/config.json", c.AdConfigUrl);
    }

    [Theory]
    [InlineData("--scene=sandbox --seed=7", "sandbox", 7)]
    [InlineData("--seed 0 --scene Home", "Home", 0)]
    public void ValuesMayFollowAnEqualsSign(string line, string scene, int seed)
    {
        // Splitting on single spaces means a value in the inline data cannot hold a space. The
        // first case gives two arguments, the second gives four, and both must fill the same
        // properties.
        Assert.True(CommandLine.TryParse(line.Split(' '), out var c, out string error), error);
        Assert.Equal(scene, c.Scene);
        Assert.Equal(seed, c.Seed);
    }

    [Fact]
    public void AScreenshotWithoutAFrameCountIsTakenAfterTheFirstFrame()
    {
        Assert.True(CommandLine.TryParse(["--screenshot", "a.png"], out var c, out _));
        // Frames is 0 when nothing is asked for; a screenshot alone raises it to 1.
        Assert.Equal(1, c.Frames);
    }

    [Fact]
    public void AVerbTakesTheRestOfTheLine()
    {
        Assert.True(CommandLine.TryParse(["simulate", "--level", "2", "--power", "0.5"], out var c, out _));
        Assert.Equal("simulate", c.Verb);
        // Words after the verb are handed over unparsed, even --level, which is an option of its
        // own when no verb comes first.
        Assert.Equal(["--level", "2", "--power", "0.5"], c.VerbArguments);
    }

    /// <summary>
    /// Each case pairs a line with a fragment of its error. "--scene --seed 1" shows that a
    /// following option name is not taken as the value, although "--seed -42" is accepted
    /// elsewhere, so a leading minus alone is no reason to refuse. "--data-dir=" shows that an
    /// empty value counts as none, and "--size 10x10" that a well-formed size can still be refused.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--frames", "--frames needs")]
    [InlineData("--frames 0", "--frames needs")]
    [InlineData("--frames ten", "--frames needs")]
    [InlineData("--seed 1.5", "--seed needs")]
    [InlineData("--seed", "--seed needs")]
    [InlineData("--scene", "--scene needs")]
    [InlineData("--scene --seed 1", "--scene needs")]
    [InlineData("--size 1920", "--size needs")]
    [InlineData("--size 10x10", "--size needs")]
    [InlineData("--size 1920x-1", "--size needs")]
    [InlineData("--windowed --fullscreen", "exclude each other")]
    [InlineData("--windowed=yes", "takes no value")]
    [InlineData("--scene sandbox extra", "unexpected argument \"extra\"")]
    [InlineData("--report-frame-times", "needs --frames")]
    [InlineData("--data-dir=", "--data-dir needs")]
    [InlineData("--level two", "--level needs")]
    [InlineData("--level -1", "--level needs")]
    [InlineData("--rewards", "--rewards needs")]
    [InlineData("--rewards free", "--rewards needs")]
    [InlineData("--ad-config", "--ad-config needs")]
    [InlineData("--ad-config file:///etc/passwd", "--ad-config needs")]
    [InlineData("--ad-config ads.example/config.json", "--ad-config needs")]
    public void ABadLineIsOneLineOfError(string line, string expected)
    {
        Assert.False(CommandLine.TryParse(line.Split(' '), out _, out string error));
        Assert.Contains(expected, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void TheExecutableExitsWithCodeTwoOnABadOption()
    {
        var stderr = new StringWriter();
        // Console.Error is shared by the whole process, so the old writer is kept and put back in
        // the finally block even when an assertion fails.
        var old = Console.Error;
        Console.SetError(stderr);
        try
        {
            // Main runs inside the test process, so a bad line has to come back as a return value;
            // ending the process would end the test run.
            Assert.Equal(Program.ExitBadCommandLine, Program.Main(["--frames", "nope"]));
            Assert.Equal(Program.ExitBadCommandLine, Program.Main(["no-such-verb"]));
        }
        finally
        {
            Console.SetError(old);
        }
        // Both runs wrote to the same writer. The lines are searched rather than compared by
        // position, so other log lines may stand between them.
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith("tumbledown: --frames needs", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("tumbledown: unknown verb \"no-such-verb\"", StringComparison.Ordinal));
    }
}

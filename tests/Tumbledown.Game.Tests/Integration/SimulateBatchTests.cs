/*
 * Feeds the batch form of the simulation JSON request lines and compares its answers with those of
 * the single command. One test runs a whole batch through RunHere and matches each answer to its
 * input line. The others call TryRequest on one line at a time, checking fields against the parsed
 * command options or checking the reported problem. Wall time is taken out before any two results
 * are compared.
 */
using System.Text.Json;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Game.Tests.Integration;

public class SimulateBatchTests
{
    /// <summary>A result line without its wall time, which no two runs share.</summary>
    static string WithoutWallTime(string json)
    {
        // Reading the line into a dictionary and writing it back gives both sides the same
        // formatting, so the later string comparison still depends on field order and values.
        var fields = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(json)!;
        fields.Remove("wallSeconds");
        return JsonSerializer.Serialize(fields);
    }

    /// <summary>
    /// Runs the single command in-process and returns its one result. The exit code is asserted
    /// first, so a rejected argument fails here and not as a puzzling text difference.
    /// </summary>
    static string Single(params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(SimulateCommand.ExitOk, SimulateCommand.Run(args, output, new StringWriter()));
        return output.ToString().Trim();
    }

    [Fact]
    public void EachLineGetsTheSingleVerbsResultOrAnErrorNamingItsLineAndTheBatchGoesOn()
    {
        string[] lines =
        [
            """{"level":0,"vehicle":4,"power":1,"seed":1}""",
            "",
            "not json",
            """{"level":0,"power":2}""",
            """{"level":0,"wheels":3}""",
            """{"level":1,"doll":0,"vehicle":-1,"power":0.75,"seed":7,"useKit":[1.5]}""",
            """{"level":99}""",
        ];
        var output = new StringWriter();
        Assert.True(SimulateBatch.RunHere(new StringReader(string.Join('\n', lines)), output));
        var answers = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

        // The blank line has no answer; every other line has one, in input order.
        Assert.Equal(6, answers.Length);
        Assert.Equal(WithoutWallTime(Single("--level", "0", "--vehicle", "4", "--power", "1", "--seed", "1")), WithoutWallTime(answers[0]));
        // The JSON line spells out doll 0 and vehicle -1 while the options omit them, so equality
        // also requires the command's defaults to play the same game.
        Assert.Equal(WithoutWallTime(Single("--level", "1", "--power", "0.75", "--seed", "7", "--use-kit", "1.5")), WithoutWallTime(answers[4]));
        (int Index, int Line, string Says)[] errors = [(1, 3, "not JSON"), (2, 4, "power"), (3, 5, "wheels"), (5, 7, "level")];
        foreach (var (index, line, says) in errors)
        {
            using var doc = JsonDocument.Parse(answers[index]);
            Assert.Equal(line, doc.RootElement.GetProperty("line").GetInt32());
            Assert.Contains(says, doc.RootElement.GetProperty("error").GetString());
        }
    }

    [Theory]
    [InlineData("""{"props":[3,-1,0]}""", new[] { "--props", "3,-1,0" })]
    [InlineData("""{"useKit":[1,2.5]}""", new[] { "--use-kit", "1", "--use-kit", "2.5" })]
    [InlineData("""{"stepsPerFrame":2,"pose":1}""", new[] { "--steps-per-frame", "2", "--pose", "1" })]
    public void FieldsReadAsTheSingleVerbsOptions(string line, string[] args)
    {
        // The problem text is passed as the assertion message, so a request that fails to parse
        // shows its own reason.
        Assert.True(SimulateBatch.TryRequest(line, out var fromLine, out string problem), problem);
        Assert.True(SimulateCommand.TryParse(args, out var fromArgs, out problem), problem);
        Assert.Equal(fromArgs.StepsPerFrame, fromLine.StepsPerFrame);
        Assert.Equal(fromArgs.Pose, fromLine.Pose);
        Assert.Equal(fromArgs.Props, fromLine.Props);
        Assert.Equal(fromArgs.UseKitAt, fromLine.UseKitAt);
    }

    [Theory]
    [InlineData("[1,2]", "object")]
    [InlineData("""{"level":"0"}""", "number")]
    [InlineData("""{"props":"3,1"}""", "array")]
    [InlineData("""{"levelFile":3}""", "string")]
    public void WrongShapesAreProblemsNotCrashes(string line, string says)
    {
        // A false return must come with a problem naming the expected JSON type, such as "number"
        // for a level given as the string "0".
        Assert.False(SimulateBatch.TryRequest(line, out _, out string problem));
        Assert.Contains(says, problem);
    }
}

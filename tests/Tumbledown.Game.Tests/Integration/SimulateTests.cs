/*
 * Checks the simulation from two sides: directly through Simulator.Run, where equal requests must
 * give equal results, and through SimulateCommand.Run, where text arguments become an exit code
 * and printed output. The command gets string writers for output and errors, so a test can see
 * which stream was used. Good input prints one JSON object to output, and bad input prints one
 * line to errors.
 */
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Game.Tests.Integration;

public sealed class SimulateTests
{
    /// <summary>
    /// Cuts the JSON just before its wall time and drops the rest, closing brace included. This
    /// works only while wallSeconds is the last field, since anything written after it would go
    /// uncompared.
    /// </summary>
    static string WithoutWallTime(string json)
    {
        int at = json.IndexOf(",\"wallSeconds\":", StringComparison.Ordinal);
        // IndexOf gives -1 when the field is missing; failing here shows the JSON itself instead
        // of a range exception from the slice.
        Assert.True(at > 0, json);
        return json[..at];
    }

    /// <summary>The same arguments play the same game: only the wall time may differ between two runs.</summary>
    [Theory]
    [InlineData(0, -1, 1f, 7)]
    [InlineData(1, 4, 0.5f, 11)]
    [InlineData(2, 6, 1f, 3)]
    public void TheSameArgumentsGiveTheSameResult(int level, int vehicle, float power, int seed)
    {
        // Doll 0 and kit -1 are fixed in every case; only level, vehicle, power and seed vary.
        var request = new SimulationRequest(level, 0, vehicle, -1, power, seed);

        var first = Simulator.Run(request, out string error);
        Assert.True(first != null, error);
        // The second run happens in the same process, so state left behind by the first would show
        // up as a difference.
        var second = Simulator.Run(request, out error);
        Assert.True(second != null, error);

        Assert.Equal(WithoutWallTime(first.ToJson()), WithoutWallTime(second.ToJson()));
        // Two empty results would also be equal, so the run must have taken steps and lasted more
        // than one second of game time.
        Assert.True(first.Steps > 0 && first.GameTime > 1.0, first.ToJson());
    }

    [Fact]
    public void TheVerbPrintsOneJsonObjectWithEveryField()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = SimulateCommand.Run(["--level", "0", "--doll", "0", "--vehicle", "0", "--kit", "-1", "--power", "0.25", "--seed", "5"], output, errors);

        Assert.Equal(SimulateCommand.ExitOk, code);
        // Empty entries are dropped so that the closing newline does not count as a second line.
        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var json = Assert.Single(lines);
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var names = new List<string>();
        foreach (var member in doc.RootElement.EnumerateObject())
            names.Add(member.Name);
        // The list is compared in order, so adding, renaming or moving a field fails here. The
        // position of wallSeconds at the end is what WithoutWallTime relies on.
        Assert.Equal(["level", "doll", "vehicle", "kit", "power", "seed", "totalScore", "damageScore", "airScore", "flipScore",
            "boneBreakScore", "vehicleScore", "dismemberScore", "gameTime", "firstDamageTime", "endReason", "props", "kitUses", "steps", "windowSeconds", "wallSeconds"], names);
        Assert.Equal(0.25, doc.RootElement.GetProperty("power").GetDouble(), 6);
        Assert.Contains(doc.RootElement.GetProperty("endReason").GetString(), new[] { "rest", "timeout" });
        // The first damage time depends on the score: with damage it lies above zero and no later
        // than the end of the game, and without damage it is exactly -1.
        double firstDamage = doc.RootElement.GetProperty("firstDamageTime").GetDouble();
        if (doc.RootElement.GetProperty("damageScore").GetInt64() > 0)
            Assert.InRange(firstDamage, 0.0001, doc.RootElement.GetProperty("gameTime").GetDouble());
        else
            Assert.Equal(-1, firstDamage);
    }

    /// <summary>A request the game cannot play is one line naming the argument and exit code 2, with nothing on standard output.</summary>
    [Theory]
    [InlineData(new[] { "--level", "99" }, "unknown level 99")]
    [InlineData(new[] { "--doll", "8" }, "unknown doll 8")]
    [InlineData(new[] { "--vehicle", "11" }, "unknown vehicle 11")]
    [InlineData(new[] { "--vehicle", "-2" }, "unknown vehicle -2")]
    [InlineData(new[] { "--kit", "77" }, "unknown kit 77")]
    [InlineData(new[] { "--power", "1.5" }, "power 1.5 is outside [0, 1]")]
    [InlineData(new[] { "--power", "-0.01" }, "power -0.01 is outside [0, 1]")]
    [InlineData(new[] { "--power", "NaN" }, "--power needs a number")]
    [InlineData(new[] { "--level", "zero" }, "--level needs a number, not \"zero\"")]
    [InlineData(new[] { "--speed", "2" }, "unknown option --speed")]
    [InlineData(new[] { "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "--pose", "-1" }, "--pose needs a number")]
    [InlineData(new[] { "--vehicle", "4", "--pose", "2" }, "unknown pose 2 for OldCar")]
    [InlineData(new[] { "--level-file", "/nonexistent/level.json" }, "the level file /nonexistent/level.json cannot be read")]
    public void ABadArgumentIsNamedAndExitsWithTwo(string[] args, string named)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = SimulateCommand.Run(args, output, errors);

        Assert.Equal(SimulateCommand.ExitBadArgument, code);
        // Standard output must stay empty on failure, so a caller reading results never meets an
        // error message there.
        Assert.Equal("", output.ToString());
        // Single rejects both silence and a second line, so one bad argument yields exactly one
        // message.
        string line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line);
    }
}

/*
 * Runs whole games through GameDriver without screens and compares their results. The usual path
 * is Prepare, Launch, StepUntil the end and then Result, which Play wraps; inputs go in through
 * Apply or Perform between those calls. Most tests play the same request in two ways and compare
 * the JSON text, so they depend on a seeded game being repeatable. Others check rejected level
 * files, a second game on one driver, and slowed time.
 */
using Tumbledown.Engine.Content;
using Tumbledown.Game.Gameplay.Simulation;
using Tumbledown.Game.Hazards;

namespace Tumbledown.Game.Tests.Integration;

public sealed class GameDriverTests
{
    /// <summary>
    /// Wall time differs from run to run, so the JSON is cut where that field begins, which also
    /// drops whatever follows it. If the key were renamed, IndexOf would give -1 and the slice
    /// would throw, so the comparison cannot silently weaken.
    /// </summary>
    static string WithoutWallTime(SimulationResult result)
    {
        string json = result.ToJson();
        return json[..json.IndexOf(",\"wallSeconds\":", StringComparison.Ordinal)];
    }

    // A game the doll ended at the limit summed to exactly 90.0 game seconds and was counted a rest.
    [Theory]
    [InlineData(false, 95.0, SimulationResult.EndRunning)]
    [InlineData(true, 89.99, SimulationResult.EndRest)]
    [InlineData(true, 90.0, SimulationResult.EndTimeout)]
    [InlineData(true, 90.0167, SimulationResult.EndTimeout)]
    public void A_game_that_lasted_the_whole_limit_ended_by_timeout(bool ended, double gameTime, string reason) =>
        Assert.Equal(reason, SimulationResult.EndReasonOf(ended, gameTime));

    /// <summary>
    /// Plays one game to its end on a new driver. With `until`, the game first runs to that point
    /// and afterLaunch acts there; without it, afterLaunch acts straight after the launch, before
    /// any step. The step limits turn a game that never ends into a failure instead of a hang.
    /// </summary>
    static SimulationResult Play(SimulationRequest request, Action<GameDriver>? afterLaunch = null, Func<GameDriver, bool>? until = null, IDocumentSource? content = null)
    {
        var driver = new GameDriver(request.Seed, content);
        Assert.True(driver.Prepare(request, out string error, out _), error);
        Assert.True(driver.Launch(request.Power));
        if (until != null)
            Assert.True(driver.StepUntil(until, 10_000));
        afterLaunch?.Invoke(driver);
        Assert.True(driver.StepUntil(null, 20_000), "no end screen");
        return driver.Result();
    }

    [Fact]
    public void ALevelReadFromAFilePlaysLikeTheSameLevelFromTheCatalogue()
    {
        var request = new SimulationRequest(Level: 1, Vehicle: 4, Seed: 1);
        // Level -5 makes sure that an equal result comes from the file and not from looking the
        // level up by its id.
        var fromFile = request with { Level = -5, LevelFile = Path.Combine(AssetPaths.Root, "prefabs", "levels", "level1.json") };

        Assert.Equal(WithoutWallTime(Play(request)), WithoutWallTime(Play(fromFile)));
    }

    [Fact]
    public void AGameOnTheTemplatesOtherGamesHavePlayedOnPlaysAsOnTemplatesOfItsOwn()
    {
        var request = new SimulationRequest(Level: 0, Vehicle: 4, Seed: 2);
        // The games before it leave props, a kit, torn limbs and broken parts behind in their own runtimes.
        Play(new SimulationRequest(Level: 0, Vehicle: 4, Kit: 0, Seed: 5) { Props = [2, 4, 7], UseKitAt = [0.5f] });
        // The second warm-up shares level, vehicle and seed with the compared game and differs
        // only in power, so it uses the same templates along another course.
        Play(request with { Power = 0.6f });

        // The reference game reads its documents through a source created just for it, so nothing
        // an earlier game did to loaded templates can reach it.
        string own = WithoutWallTime(Play(request, content: new FolderDocumentSource(AssetPaths.Root)));

        // Passing no content puts this game on the same default source as the two warm-up games.
        Assert.Equal(own, WithoutWallTime(Play(request)));
    }

    [Theory]
    [InlineData(-1, 1)]
    [InlineData(4, 1)]
    public void ThePoseAsked(int vehicle, int pose)
    {
        var driver = new GameDriver(1);

        // The pose is read straight after Prepare, so it must be in place before any launch.
        Assert.True(driver.Prepare(new SimulationRequest(Vehicle: vehicle, Seed: 1) { Pose = pose }, out string error, out _), error);

        Assert.Equal(pose, driver.Controller!.currentDoll!.currentPose);
    }

    /// <summary>
    /// The cases are a file that is not there (null text writes none), sound JSON without a Level
    /// component, and a Level whose levelID is text. Each has its own message, but all three count
    /// as a bad argument.
    /// </summary>
    [Theory]
    [InlineData("missing.json", null, "cannot be read")]
    [InlineData("prop.json", """{ "name": "NotALevel", "components": [ { "type": "Ground" } ] }""", "has no Level on its root")]
    [InlineData("broken.json", """{ "name": "Level", "components": [ { "type": "Level", "levelID": "seven" } ] }""", "is not a level")]
    public void ALevelFileTheGameCannotPlayIsABadArgument(string name, string? text, string problem)
    {
        string folder = Directory.CreateTempSubdirectory("tumbledown-level-").FullName;
        try
        {
            string path = Path.Combine(folder, name);
            if (text != null)
                File.WriteAllText(path, text);
            var driver = new GameDriver();

            Assert.False(driver.Prepare(new SimulationRequest { LevelFile = path }, out string error, out bool badArgument));
            Assert.True(badArgument);
            // The message must name the file as well as the problem.
            Assert.Contains(path, error);
            Assert.Contains(problem, error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>An input waits for its physics step whether it was queued before the launch or given when the step came.</summary>
    [Fact]
    public void AnInputLandsOnItsStepHoweverItWasGiven()
    {
        var request = new SimulationRequest(Level: 0, Vehicle: 6, Seed: 1);
        var eject = new GameInput(40, GameInputKind.Eject);

        var none = Play(request);
        // Given right after the launch, the eject has to wait in the queue until step 40.
        var queued = Play(request, d => d.Apply(eject));
        // Here the game has already reached step 40 when the eject is given, so it has nothing
        // left to wait for.
        var onTime = Play(request, d => d.Apply(eject), d => d.StepsSinceLaunch >= eject.Step);

        Assert.Equal(WithoutWallTime(queued), WithoutWallTime(onTime));
        // Without this the test would also pass if both ejects were ignored.
        Assert.NotEqual(WithoutWallTime(none), WithoutWallTime(queued));
    }

    /// <summary>
    /// A driver that left the game for the menu comes back to a new game whose counts start at its own
    /// launch. (Its crash is not the first one's bit for bit: the physics world lives on with the runtime.)
    /// </summary>
    [Fact]
    public void ADriverBackFromTheMenuCountsTheNextGameAfresh()
    {
        var request = new SimulationRequest(Level: 0, Vehicle: 6, Kit: 0, Seed: 1);
        var driver = new GameDriver(request.Seed);
        Assert.True(driver.Prepare(request, out string error, out _), error);
        driver.Launch(1f);
        driver.Apply(new GameInput(60, GameInputKind.UseKit));
        Assert.True(driver.StepUntil(null, 20_000));
        Assert.Equal(1, driver.Result().KitUses);

        driver.Controller!.toMenu();
        // Leaving for the menu takes effect over the following steps, so the scene is looked at
        // only after a few of them.
        driver.Step(3);
        Assert.Equal("menu", driver.ActiveScene);
        Assert.Null(driver.Controller);

        Assert.True(driver.Prepare(request, out error, out _), error);
        Assert.False(driver.Ended);
        // The physics step count runs on from the first game, so the second game's length is the
        // difference from this point.
        long launchedAt = driver.Physics.StepCount;
        driver.Launch(1f);
        Assert.True(driver.StepUntil(null, 20_000));
        var second = driver.Result();

        Assert.Equal(driver.Physics.StepCount - launchedAt, second.Steps);
        // No kit is used in the second game, so anything but zero would be carried over from the
        // first.
        Assert.Equal(0, second.KitUses);
        Assert.NotEqual(SimulationResult.EndRunning, second.EndReason);
    }
    /// <summary>
    /// A road through a slow-time volume: the window shows the slowed part at its real length, so the
    /// game lasts that much longer to watch than its game time; with "Slow" off nothing stretches it.
    /// </summary>
    const string SlowRoad = """
        { "name": "Level", "components": [ { "type": "Level", "levelID": 90, "price": -1, "levelName": "Slow Road", "levelZhName": "慢路",
            "specialUnlock": {"missionType": "Score", "amount": 100, "requireTime": 1, "unlockType": "KIT", "unlockSID": 0},
            "noVehicleSpawn": "#NoVehicleSpawn", "vehicleSpawn": "#VehicleSpawn", "xBound": [40, 41], "yBound": [60, 61] } ],
          "children": [
            { "name": "NoVehicleSpawn", "position": [4, 0] }, { "name": "VehicleSpawn", "position": [0, 0] },
            { "name": "Road", "components": [ { "type": "GroundLine", "points": [[-20, 0], [60, 0]], "thickness": 4 } ] },
            { "template": "prefabs/hazards/slowTime", "name": "SlowTime", "position": [12, 2] } ] }
        """;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASlowTimeVolumeCountsItsRealWaitInTheWindowTime(bool slowSetting)
    {
        string folder = Directory.CreateTempSubdirectory("tumbledown-level-").FullName;
        try
        {
            string path = Path.Combine(folder, "slowroad.json");
            File.WriteAllText(path, SlowRoad);
            var driver = new GameDriver(1);
            Assert.True(driver.Prepare(new SimulationRequest(Vehicle: 4, Seed: 1) { LevelFile = path }, out string error, out _), error);
            // The setting is made before the launch so that it holds for the whole game, including
            // the drive into the volume at x = 12.
            driver.Perform(new GameInput(0, GameInputKind.SlowMotion, slowSetting ? 1f : 0f));
            Assert.True(driver.Launch(1f));
            Assert.True(driver.StepUntil(null, 20_000), "no end screen");
            var result = driver.Result();

            // Window time less game time is the extra waiting caused by slowed time. With the
            // setting on it must be 0.9 to 2.0 times SLOW_SECONDS; with it off the two times must
            // agree to six decimals.
            double stretch = result.WindowSeconds - result.GameTime;
            if (slowSetting)
                Assert.InRange(stretch, 0.9 * SlowTimeOnHit.SLOW_SECONDS, 2.0 * SlowTimeOnHit.SLOW_SECONDS);
            else
                Assert.Equal(result.GameTime, result.WindowSeconds, 6);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

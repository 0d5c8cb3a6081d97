using System.Text;
using System.Text.Json;

namespace Tumbledown.Game.Gameplay.Simulation;

/// <summary>What one headless game came to: its request, the score by category, how and when it ended.</summary>
public sealed class SimulationResult
{
    public const string EndRest = "rest";
    public const string EndTimeout = "timeout";

    /// <summary>The game had not ended when the result was read.</summary>
    public const string EndRunning = "running";

    public required SimulationRequest Request { get; init; }
    public long TotalScore { get; init; }
    public long DamageScore { get; init; }
    public long AirScore { get; init; }
    public long FlipScore { get; init; }
    public long BoneBreakScore { get; init; }
    public long VehicleScore { get; init; }
    public long DismemberScore { get; init; }

    /// <summary>Game seconds from the launch to the end of the game.</summary>
    public double GameTime { get; init; }

    /// <summary>
    /// Real seconds the game takes to watch in the window from the launch to the end: game time with
    /// each step counted at the time scale in force, so a slow motion's real-time wait counts whole.
    /// The speed of play compares this with <see cref="WallSeconds"/>.
    /// </summary>
    public double WindowSeconds { get; init; }

    /// <summary>Seconds from the launch to the first damage point; -1 when nothing was hurt.</summary>
    public double FirstDamageTime { get; init; } = -1;

    /// <summary>
    /// Why a game ended, from its game time: the doll ends the game itself at the first step past the
    /// limit by its own single-precision clock, which this double-precision sum can see as the limit
    /// exactly, so a game that lasted the whole limit is a timeout; a rest ends it through the countdown before.
    /// </summary>
    public static string EndReasonOf(bool ended, double gameTime) =>
        !ended ? EndRunning : gameTime >= Ragdoll.Doll.MAX_GAME_TIME ? EndTimeout : EndRest;

    /// <summary><see cref="EndRest"/> when the doll came to rest, <see cref="EndTimeout"/> at the 90-second limit, <see cref="EndRunning"/> before the end.</summary>
    public string EndReason { get; init; } = EndRest;

    /// <summary>The prop id on each placer of the level at the launch, in the level's order; −1 for an empty one.</summary>
    public IReadOnlyList<int> Props { get; init; } = [];

    /// <summary>Presses of the use-kit button that spent a use of the kit.</summary>
    public int KitUses { get; init; }

    /// <summary>Every input given after the launch, at the physics step it acted on: what a replay repeats.</summary>
    public IReadOnlyList<GameInput> Inputs { get; init; } = [];

    /// <summary>The "Slow" setting at the launch: hits slow the game down only while it is on.</summary>
    public bool SlowMotion { get; init; } = true;

    /// <summary>Physics steps from the launch to the end.</summary>
    public long Steps { get; init; }

    /// <summary>
    /// Real seconds the game took from the launch to the end screen: the span <see cref="GameTime"/>,
    /// <see cref="WindowSeconds"/> and <see cref="Steps"/> count, so window seconds over these is the
    /// speed of play. Loading the scene and the frames the doll settles in before the launch are in none of them.
    /// </summary>
    public double WallSeconds { get; init; }

    /// <summary>One JSON object on one line, the fields in a fixed order.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("level", Request.Level);
            w.WriteNumber("doll", Request.Doll);
            w.WriteNumber("vehicle", Request.Vehicle);
            w.WriteNumber("kit", Request.Kit);
            w.WriteNumber("power", Request.Power);
            w.WriteNumber("seed", Request.Seed);
            w.WriteNumber("totalScore", TotalScore);
            w.WriteNumber("damageScore", DamageScore);
            w.WriteNumber("airScore", AirScore);
            w.WriteNumber("flipScore", FlipScore);
            w.WriteNumber("boneBreakScore", BoneBreakScore);
            w.WriteNumber("vehicleScore", VehicleScore);
            w.WriteNumber("dismemberScore", DismemberScore);
            w.WriteNumber("gameTime", Math.Round(GameTime, 4));
            w.WriteNumber("firstDamageTime", Math.Round(FirstDamageTime, 4));
            w.WriteString("endReason", EndReason);
            w.WriteStartArray("props");
            foreach (int id in Props)
                w.WriteNumberValue(id);
            w.WriteEndArray();
            w.WriteNumber("kitUses", KitUses);
            w.WriteNumber("steps", Steps);
            w.WriteNumber("windowSeconds", Math.Round(WindowSeconds, 4));
            w.WriteNumber("wallSeconds", Math.Round(WallSeconds, 4));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}

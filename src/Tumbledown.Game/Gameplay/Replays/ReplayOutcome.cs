/*
 * Reduces a finished game to its scores, end reason and step count, and words how two such
 * outcomes differ; ReplayPlayback.Verdict takes an empty wording to mean the playback matched its
 * recording.
 */
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Game.Gameplay.Replays;

/// <summary>What a recorded game came to, kept in its replay to tell whether a playback repeated it.</summary>
public sealed record ReplayOutcome(
    long TotalScore,
    long DamageScore,
    long AirScore,
    long FlipScore,
    long BoneBreakScore,
    long VehicleScore,
    long DismemberScore,
    string EndReason,
    long Steps)
{
    /// <summary>
    /// Arguments go by position and the first seven parameters are all long, so two swapped scores
    /// would still compile.
    /// </summary>
    public static ReplayOutcome Of(SimulationResult result) => new(
        result.TotalScore, result.DamageScore, result.AirScore, result.FlipScore, result.BoneBreakScore,
        result.VehicleScore, result.DismemberScore, result.EndReason, result.Steps);

    /// <summary>"total 1200 (recorded 1180), steps 940 (recorded 951)": the figures that differ, empty when none does.</summary>
    public string Differences(ReplayOutcome recorded)
    {
        var parts = new List<string>();
        void Compare(string name, object now, object then)
        {
            // The longs arrive boxed: Equals compares their values, where != would compare
            // references and report equal scores as different.
            if (!now.Equals(then))
                parts.Add($"{name} {now} (recorded {then})");
        }
        // A figure added to the record needs its own call here, or playbacks differing only in it
        // pass as matching.
        Compare("total", TotalScore, recorded.TotalScore);
        Compare("damage", DamageScore, recorded.DamageScore);
        Compare("air", AirScore, recorded.AirScore);
        Compare("flips", FlipScore, recorded.FlipScore);
        Compare("bone breaks", BoneBreakScore, recorded.BoneBreakScore);
        Compare("vehicle", VehicleScore, recorded.VehicleScore);
        Compare("dismember", DismemberScore, recorded.DismemberScore);
        Compare("end", EndReason, recorded.EndReason);
        Compare("steps", Steps, recorded.Steps);
        return string.Join(", ", parts);
    }
}

/*
 * Plays a fixed list of games repeatedly and reports the physics layer's time as a multiple of
 * Aether's own. Run first has Play record each game's final state hash, then calls it for the
 * measured rounds, which compare against those hashes and return one summed profile each. The
 * rounds are sorted by Ratio, and Print shows the middle one with the lowest and highest ratios.
 * In a measured round, a game that cannot be prepared or that ends in a different state stops the
 * suite with exit code 1.
 */
using System.Diagnostics;
using System.Globalization;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Bench;

/// <summary>
/// The physics layer's cost over Aether's own step in real games: the twelve fingerprint games
/// (levels 0 to 2 on foot and on three vehicles, full power, seed 1) played from the launch to the
/// end screen with the world's step profile on. Rounds repeat the twelve; the round with the median
/// ratio is printed with its split, and every round must end each game in the same physics state.
/// </summary>
public sealed class PhysicsGamesSuite : IBenchSuite
{
    public string Name => "physics-games";

    public string Description => "physics layer over Aether's step in the twelve fingerprint games, with the split (options: --rounds N, default 7)";

    public int Run(string[] args)
    {
        int at = Array.IndexOf(args, "--rounds");
        // A missing, malformed, zero or negative value gives 7, so there is at least one result to
        // take the median from.
        int rounds = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out int r) && r > 0 ? r : 7;
        Log.WriteToConsole = false;
        CodeWarmup.Start(typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly, typeof(Runtime).Assembly, typeof(GameBoot).Assembly);
        // Waits up to a minute for the warm-up of the three assemblies, to keep compilation out of
        // the measured rounds.
        CodeWarmup.Wait(TimeSpan.FromSeconds(60));
        var games = PhysicsFingerprint.Games().ToList();
        // One slot per game, matched by index, so the games must keep their order between rounds.
        var hashes = new ulong[games.Count];
        // The first round is warm-up (and fixes the hashes later rounds must repeat).
        Play(games, hashes, first: true);
        var results = new List<PhysicsStepProfile>();
        for (int i = 0; i < rounds; i++)
        {
            var round = Play(games, hashes, first: false);
            if (round == null)
                return 1;
            results.Add(round);
        }
        results.Sort((a, b) => Ratio(a).CompareTo(Ratio(b)));
        // With 7 rounds this is the fourth; an even count takes the upper of the two middle ones.
        var median = results[results.Count / 2];
        Print(median, results.Count, Ratio(results[0]), Ratio(results[^1]));
        return 0;
    }

    static PhysicsStepProfile? Play(List<SimulationRequest> games, ulong[] hashes, bool first)
    {
        var sum = new PhysicsStepProfile();
        for (int g = 0; g < games.Count; g++)
        {
            var request = games[g];
            // A new driver for each game, seeded from its request, keeps one game's state from
            // reaching the next and lets the hashes repeat.
            var driver = new GameDriver(request.Seed);
            if (!driver.Prepare(request, out string error, out _))
            {
                Console.Error.WriteLine($"physics-games: {error}");
                return null;
            }
            var profile = new PhysicsStepProfile();
            // Attached after Prepare and before Launch, so this profile leaves preparation out.
            driver.Physics.Profile = profile;
            driver.Launch(request.Power);
            driver.StepUntil(null, (long)(request.GiveUpAfter * 120f));
            ulong hash = driver.Physics.StateHash();
            if (first)
                hashes[g] = hash;
            else if (hash != hashes[g])
            {
                Console.Error.WriteLine($"physics-games: level {request.Level} vehicle {request.Vehicle} ended in another state than in the first round");
                return null;
            }
            sum.Add(profile);
        }
        return sum;
    }

    /// <summary>
    /// Callback delivery is the game's own work, so it is taken out first: 1,500 total ticks with
    /// 300 of delivery and 1,000 of Aether give 1.2. The floor of 1 avoids dividing by zero.
    /// </summary>
    static double Ratio(PhysicsStepProfile p) => (p.TotalTicks - p.DeliveryTicks) / (double)Math.Max(1, p.AetherTicks);

    static void Print(PhysicsStepProfile p, int rounds, double best, double worst)
    {
        // Turns stopwatch ticks into microseconds per fixed step: at 10,000,000 ticks a second and
        // 500 steps, 50,000 ticks come to 10 µs.
        double perStep = 1e6 / Stopwatch.Frequency / Math.Max(1, p.Steps);
        void Row(string what, long ticks) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {what,-58} {ticks * perStep,8:0.0} µs/step"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"physics-games: 12 games, {p.Steps} fixed steps ({p.SubSteps / (double)Math.Max(1, p.Steps):0.00} solver calls per step) in the median of {rounds} rounds"));
        Row("Aether's own World.Step", p.AetherTicks);
        Row("layer: before the solver (joints, statics, bodies, sub-steps)", p.PrepareTicks);
        // The sub-step time includes the solver call, so the solver's share is subtracted to leave
        // the layer's work around it.
        Row("layer: around each solver call (forces, drives, clamps, breaks)", p.SubStepTicks - p.SolverTicks);
        Row("layer: contact listeners inside the solver", p.ContactTicks);
        Row("layer: after the solver (poses, stays)", p.FinishTicks);
        Row("behaviours' callbacks delivered (not counted in the ratio)", p.DeliveryTicks);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  pair filter calls: {p.FilterCalls / (double)Math.Max(1, p.Steps):0.0} per step"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"layer step over Aether's step: {Ratio(p):0.000} (rounds ranged {best:0.000} to {worst:0.000})"));
    }
}

/*
 * Checks that code handed to CodeWarmup.Compile needs no more compiling when the test runs it on
 * its own thread. The nested types supply the kinds of method to warm, and IteratorOf finds the
 * type behind Countdown so that it can join the list. The test awaits the warm-up, reads the
 * thread's compiled-method counter, runs the warmed code and reads the counter again.
 */
using System.Numerics;
using System.Runtime;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Core;

public class CodeWarmupTests
{
    abstract class Shape
    {
        public abstract float Area();
    }

    sealed class Square : Shape
    {
        public float Side;

        public override float Area() => Side * Side;
    }

    sealed class Holder<T> where T : class
    {
        public T? Item;

        public bool Holds() => Item != null;
    }

    sealed class Track
    {
        public readonly List<Vector2> Points = new();
    }

    static IEnumerable<int> Countdown(int from)
    {
        while (from > 0)
            yield return from--;
    }

    /// <summary>
    /// The iterator's state machine is a private nested type with the method name in angle
    /// brackets; Single throws unless exactly one type matches.
    /// </summary>
    static Type IteratorOf(string method) =>
        typeof(CodeWarmupTests).GetNestedTypes(System.Reflection.BindingFlags.NonPublic).Single(t => t.Name.Contains($"<{method}>"));

    [Fact]
    public async Task Warmed_code_runs_without_compiling_on_the_calling_thread()
    {
        // A virtual override, an iterator's interface methods, a generic type in its shared form and
        // a framework list over a value type: each needs its own way into the compiler.
        var types = new[] { typeof(CodeWarmupTests), typeof(Shape), typeof(Square), typeof(Holder<>), typeof(Track), IteratorOf(nameof(Countdown)) };
        await CodeWarmup.Compile(types).WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        Shape shape = new Square { Side = 3f };
        float area = shape.Area();
        int sum = 0;
        foreach (int n in Countdown(4))
            sum += n;
        bool holds = new Holder<string> { Item = "x" }.Holds();
        var track = new Track();
        track.Points.Add(new Vector2(1f, 2f));
        int count = track.Points.Count;
        // Read before the asserts, so that methods compiled for them do not count. With no await
        // since the first reading, both readings come from the same thread.
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal((9f, 10, true, 1), (area, sum, holds, count));
        Assert.Equal(0L, compiled);
    }
}

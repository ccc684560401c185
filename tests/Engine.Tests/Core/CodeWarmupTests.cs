/*
 * Checks that a type handed to CodeWarmup.Prepare runs its first calls without the JIT compiling
 * anything, by reading the runtime's count of compiled methods before and after those calls. A
 * method is normally compiled at its first call in the process, so a type can serve only one such
 * measurement. Hence Cold is used in a single test, and the tests that prepare Open<T> close it
 * over different type arguments, which keeps them independent of the order they run in.
 */
using System.Runtime;

namespace Engine.Tests.Core;

public class CodeWarmupTests
{
    interface IShape { int Corners(); }

    struct Point { public int X; }

    // Two identical shapes: one is compiled ahead, the other shows that the calls below do compile when not. Each
    // has what a game path is made of: an interface method, an iterator, a lambda, a list of structs and a static.
    sealed class Warmed : IShape
    {
        readonly List<Point> _points = new();
        static int _made;
        public Warmed() { _made++; }
        public int Corners() => 4;
        public IEnumerable<int> Sides() { for (int i = 0; i < 4; i++) yield return i; }
        public Func<int, int> Twice() => x => x * 2;
        /// <summary>
        /// The static counter is part of the result, so a first call on the first instance returns
        /// 1 + 1 = 2.
        /// </summary>
        public int Add(int x) { _points.Add(new Point { X = x }); return _points.Count + _made; }
    }

    sealed class Cold : IShape
    {
        readonly List<Point> _points = new();
        static int _made;
        public Cold() { _made++; }
        public int Corners() => 4;
        public IEnumerable<int> Sides() { for (int i = 0; i < 4; i++) yield return i; }
        public Func<int, int> Twice() => x => x * 2;
        public int Add(int x) { _points.Add(new Point { X = x }); return _points.Count + _made; }
    }

    sealed class Open<T> { public T Keep(T v) => v; }

    /// <summary>
    /// Counts the calling thread alone, so methods compiled meanwhile by tests on other threads do
    /// not enter a difference. Both readings must therefore come from the same thread.
    /// </summary>
    static long Compiled() => JitInfo.GetCompiledMethodCount(currentThread: true);

    [Fact]
    public void A_prepared_type_runs_its_first_calls_without_compiling_and_an_unprepared_one_compiles()
    {
        Assert.True(CodeWarmup.Prepare(new[] { typeof(Warmed) }) > 0);
        Assert.True(CodeWarmup.IsPrepared(typeof(Warmed)));

        long before = Compiled();
        IShape warmed = new Warmed();
        int sum = warmed.Corners();
        foreach (int side in ((Warmed)warmed).Sides()) sum += side;
        sum += ((Warmed)warmed).Twice()(3) + ((Warmed)warmed).Add(1);
        long warmedCompiled = Compiled() - before;

        before = Compiled();
        IShape cold = new Cold();
        int coldSum = cold.Corners();
        foreach (int side in ((Cold)cold).Sides()) coldSum += side;
        coldSum += ((Cold)cold).Twice()(3) + ((Cold)cold).Add(1);
        long coldCompiled = Compiled() - before;

        // Each side adds 4 + (0+1+2+3) + 6 + 2 = 18; equal sums show that both counts cover the
        // same work.
        Assert.Equal(sum, coldSum);
        Assert.Equal(0, warmedCompiled);
        // A floor, not an exact count: constructor, Corners, Sides, Twice and Add are five before
        // the iterator's and the lambda's own bodies.
        Assert.True(coldCompiled >= 5, $"the cold calls compiled {coldCompiled} methods");
        Assert.False(CodeWarmup.IsPrepared(typeof(Cold)));
    }

    [Fact]
    public void A_type_is_prepared_once_and_open_generics_and_interfaces_are_left_for_their_first_use()
    {
        // An open generic has no type argument to compile for and the interface's method has no
        // body; the null entry is passed over rather than thrown on.
        Assert.Equal(0, CodeWarmup.Prepare(new[] { typeof(Open<>), typeof(IShape), null! }));
        int first = CodeWarmup.Prepare(new[] { typeof(Open<string>) });
        Assert.True(first > 0);
        Assert.Equal(0, CodeWarmup.Prepare(new[] { typeof(Open<string>) }));
        Assert.False(CodeWarmup.IsPrepared(typeof(Open<>)));
    }

    [Fact]
    public async Task Code_prepared_in_the_background_is_ready_for_the_first_call_on_another_thread()
    {
        int count = await CodeWarmup.PrepareInBackground(new[] { typeof(Open<int>) });
        Assert.True(count > 0);
        // Read after the await, since the test may resume on another thread and the count is per
        // thread.
        long before = Compiled();
        int kept = new Open<int>().Keep(7);
        Assert.Equal(0, Compiled() - before);
        Assert.Equal(7, kept);
    }
}

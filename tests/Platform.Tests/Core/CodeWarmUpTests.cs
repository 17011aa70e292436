/*
 * Checks that CodeWarmUp compiles methods ahead of their first call. Two tests prepare private
 * nested types, read the runtime's count of compiled methods, run the prepared code and expect the
 * count to stand still. Order matters there: running a nested type's code before the first reading
 * would compile it and hide a warm-up that did nothing. The other tests pin what is left out, such
 * as open generics and abstract members, and that the background run is shared by the whole
 * process.
 */
using System.Runtime.CompilerServices;

namespace Arcstar.Platform.Tests.Core;

public class CodeWarmUpTests
{
    [Fact]
    public void A_prepared_type_s_methods_run_without_compiling_and_its_static_constructor_has_not_run()
    {
        Assert.Equal(6, CodeWarmUp.Prepare(typeof(Warmed)));
        // The iterator's class: its MoveNext, Current, Reset and Dispose implement interfaces explicitly.
        Type iterator = Assert.Single(typeof(Warmed).GetNestedTypes(System.Reflection.BindingFlags.NonPublic));
        // Calling Odds just creates the iterator object; the loop body sits in the nested class's
        // MoveNext, which is not among the six methods counted for Warmed, so the class needs a
        // Prepare of its own.
        CodeWarmUp.Prepare(iterator);
        Assert.False(Flags.WarmedConstructed, "the warm-up ran the static constructor");

        // Counting this thread alone keeps what parallel tests compile out of the difference.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int sum = Warmed.Add(2, 3) + new Warmed().Twice(4) + Warmed.Square(3);
        foreach (int odd in Warmed.Odds(3)) sum += odd;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        // 5 + 8 + 9 from the three calls, then 1 + 3 + 5 from the iterator.
        Assert.Equal(31, sum);
        Assert.True(Flags.WarmedConstructed);
        Assert.Equal(0L, compiled);
    }

    [Fact]
    public void Generic_code_over_our_own_value_types_that_a_prepared_method_calls_is_compiled_with_it()
    {
        // Cells declares one method, so a count above two shows that the List code Fill uses was
        // compiled along with it.
        Assert.True(CodeWarmUp.Prepare(typeof(Cells)) > 2);
        CodeWarmUp.Prepare(typeof(Cell));

        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int sum = Cells.Fill(40);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        // The sum of 0 to 39 is 40 * 39 / 2 = 780.
        Assert.Equal(780, sum);
        Assert.Equal(0L, compiled);
    }

    [Fact]
    public void Generic_and_abstract_code_is_left_to_its_first_call()
    {
        Assert.Equal(0, CodeWarmUp.Prepare(typeof(Box<>)));
        Assert.Equal(0, CodeWarmUp.Prepare(typeof(IShape)));
        // The concrete method and the constructor: not the abstract method, not the generic one.
        Assert.Equal(2, CodeWarmUp.Prepare(typeof(Shape)));
    }

    [Fact]
    public async Task It_starts_once_a_process_and_compiles_the_assemblies_given()
    {
        var log = new Logger { Sink = null };
        var lines = new List<string>();
        log.Written += (_, line) => lines.Add(line);
        Task<int> first = CodeWarmUp.Start(log, [typeof(Engine).Assembly]);
        // The second call names another assembly and still gets the first task back, so a later
        // caller cannot start a second run.
        Assert.Same(first, CodeWarmUp.Start(log, [typeof(CodeWarmUpTests).Assembly]));
        int methods = await first.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(methods > 1000, $"only {methods} methods compiled");
        Assert.Empty(lines);
    }

    // Apart from the warmed type: reading a static of its own would run its static constructor.
    private static class Flags
    {
        public static bool WarmedConstructed;
    }

    private sealed class Warmed
    {
        static Warmed() => Flags.WarmedConstructed = true;

        /// <summary>
        /// Without NoInlining the body could be merged into the calling test, and the call would
        /// say nothing about whether this method had been prepared.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Add(int a, int b) => a + b;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Square(int a) => a * a;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Twice(int a) => a * 2;

        public static IEnumerable<int> Odds(int count)
        {
            for (int i = 0; i < count; i++) yield return 2 * i + 1;
        }

        // With both constructors: six.
        [MethodImpl(MethodImplOptions.NoInlining)]
        public Warmed() { }
    }

    // Used nowhere else, so that no other test has compiled its list's code first.
    private readonly record struct Cell(int Value);

    private static class Cells
    {
        // Past the list's first capacity, so that it grows.
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Fill(int count)
        {
            var cells = new List<Cell>();
            for (int i = 0; i < count; i++) cells.Add(new Cell(i));
            int sum = 0;
            foreach (Cell c in cells) sum += c.Value;
            return sum;
        }
    }

    private sealed class Box<T>
    {
        public T? Value { get; set; }
    }

    private interface IShape
    {
        float Area();
    }

    private abstract class Shape
    {
        public abstract float Area();

        public T Pick<T>(T a) => a;

        public float Half() => Area() / 2;
    }
}

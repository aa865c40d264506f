using System.Reflection;
using Bank.Startup;

namespace Bank.Tests.Startup;

public sealed class AheadCompilationTests
{
    [Fact]
    public async Task EveryMethodWithABodyIsCompiledAndNoClassConstructorRuns()
    {
        var compiled = await AheadCompilation.Start(
            () => [typeof(Settled), typeof(Shape), typeof(Point), typeof(Tools), typeof(Box<>), typeof(IShape), typeof(Callback), new Unreadable()],
            threads: 3);

        // Settled: its class constructor and F; Shape: Twice and its constructor; Point: Length and its constructor;
        // Tools: One. Abstract, generic, interface and delegate methods wait for their first call, and so does a type
        // whose members cannot be read.
        Assert.Equal(7, compiled);
        Assert.False(Witness.ClassConstructorRan);
        Assert.Equal(1, Settled.F());
        Assert.True(Witness.ClassConstructorRan);
    }

    [Fact]
    public async Task NoThreadsCompileNothingAndAFailedListingLeavesEveryMethodToItsFirstCall()
    {
        Assert.Equal(0, await AheadCompilation.Start(() => throw new InvalidOperationException("never listed"), threads: 0));
        var failed = AheadCompilation.Start(() => throw new FileNotFoundException("missing"), threads: 2);
        await Assert.ThrowsAsync<FileNotFoundException>(() => failed);
    }

    private static class Witness
    {
        public static bool ClassConstructorRan;
    }

    private static class Settled
    {
        static Settled() => Witness.ClassConstructorRan = true;

        public static int F() => 1;
    }

    private abstract class Shape
    {
        protected Shape() { }

        public abstract double Area();

        public double Twice() => 2 * Area();
    }

    private readonly struct Point(double x, double y)
    {
        public double Length() => Math.Sqrt(x * x + y * y);
    }

    private static class Tools
    {
        public static T Same<T>(T value) => value;

        public static int One() => 1;
    }

    private sealed class Box<T>(T value)
    {
        public T Value() => value;
    }

    private interface IShape
    {
        double Area();

        double Half() => Area() / 2;
    }

    private delegate void Callback();

    /// <summary>A type whose methods cannot be listed, as one with a missing dependency.</summary>
    private sealed class Unreadable() : TypeDelegator(typeof(object))
    {
        public override MethodInfo[] GetMethods(BindingFlags bindingAttr) => throw new TypeLoadException("a dependency is missing");
    }
}

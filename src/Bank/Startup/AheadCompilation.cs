using System.Reflection;
using System.Runtime.CompilerServices;
using Kestle;

namespace Bank.Startup;

/// <summary>
/// Compiles the methods of the assemblies a headless run's start spends in on background threads, ahead of their first
/// call. The build output compiles a method fully optimised at its first call (see Bank.csproj), so without this the
/// game thread spends most of its start in the compiler; with it the machine's other cores do that work. The engine's,
/// the game's and the program's own code are left to their first call: code compiled before the classes it uses are
/// set up keeps checks for them that code compiled at its first call leaves out, and the hour ran slower with them
/// compiled ahead. Compiling runs none of the program's code (no class constructor runs), so what the game does is
/// unchanged. Generic code waits for its first call: its instantiations are not known ahead.
/// </summary>
internal static class AheadCompilation
{
    /// <summary>The phone, the service framework, the store, the ads and the cross-promotion: code the start runs once.</summary>
    internal static readonly string[] StartAssemblies = ["Device", "Services", "Store", "Sdk", "CrossPromo"];

    /// <summary>One thread for each core beyond the game thread's, up to seven; none on a single core.</summary>
    public static int DefaultThreads => Math.Clamp(Environment.ProcessorCount - 1, 0, 7);

    /// <summary>Compiles the methods of <see cref="StartAssemblies"/> on <see cref="DefaultThreads"/> threads.</summary>
    public static Task<int> StartForHeadlessRun() =>
        Start(() => StartAssemblies.SelectMany(static name => AssemblyTypes.Loadable(Assembly.Load(name))).ToArray(), DefaultThreads);

    /// <summary>
    /// Lists <paramref name="types"/> on a thread of its own and compiles their methods on <paramref name="threads"/>
    /// background threads, each taking the next type in turn; the task gives the number of methods compiled.
    /// </summary>
    public static Task<int> Start(Func<IReadOnlyList<Type>> types, int threads)
    {
        if (threads <= 0)
            return Task.FromResult(0);
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var lister = new Thread(() =>
        {
            IReadOnlyList<Type> listed;
            try
            {
                listed = types();
            }
            catch (Exception error)
            {
                // Nothing is compiled ahead; every method is still compiled at its first call.
                done.SetException(error);
                return;
            }
            var work = new Work(listed, threads, done);
            for (var i = 1; i < threads; i++)
                new Thread(work.Run) { IsBackground = true, Name = "Ahead compilation" }.Start();
            work.Run();
        }) { IsBackground = true, Name = "Ahead compilation" };
        lister.Start();
        return done.Task;
    }

    private sealed class Work(IReadOnlyList<Type> types, int threads, TaskCompletionSource<int> done)
    {
        private const BindingFlags Declared =
            BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

        private int next = -1;
        private int running = threads;
        private int compiled;

        public void Run()
        {
            int index;
            while ((index = Interlocked.Increment(ref next)) < types.Count)
            {
                var type = types[index];
                if (type.ContainsGenericParameters || type.IsInterface)
                    continue;
                MethodInfo[] methods;
                ConstructorInfo[] constructors;
                try
                {
                    methods = type.GetMethods(Declared);
                    constructors = type.GetConstructors(Declared);
                }
                catch (Exception)
                {
                    // A type whose members cannot be read (a missing dependency): its first use meets the same.
                    continue;
                }
                foreach (var method in methods)
                    Compile(method);
                foreach (var constructor in constructors)
                    Compile(constructor);
            }
            if (Interlocked.Decrement(ref running) == 0)
                done.SetResult(Volatile.Read(ref compiled));
        }

        private void Compile(MethodBase method)
        {
            if (method.IsAbstract || method.ContainsGenericParameters || method.Attributes.HasFlag(MethodAttributes.PinvokeImpl) ||
                (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
                return;
            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
                Interlocked.Increment(ref compiled);
            }
            catch (Exception)
            {
                // A method the runtime cannot prepare ahead is compiled at its first call, as without this.
            }
        }
    }
}

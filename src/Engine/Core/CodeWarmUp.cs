using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tofu.Engine;

/// <summary>
/// Compiles the methods of the game's code ahead of their first call, on a background thread of
/// low priority, so that the first frame of a new screen does not pay for compiling them on the
/// main thread. Compiling runs no code of the methods (nor their type initialisers); generic
/// methods, whose instances are only known where they are used, are left to their first call.
/// Once per process: compiled code stays for the process's life.
/// </summary>
public static class CodeWarmUp
{
    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.Instance | BindingFlags.Static;

    static Thread? worker;
    static volatile bool finished;
    static int compiled;

    /// <summary>Started once, whether still running or not.</summary>
    public static bool Started => worker is not null;

    /// <summary>The worker has been through every method (true too when it was never started).</summary>
    public static bool Finished => worker is null || finished;

    /// <summary>Methods compiled so far.</summary>
    public static int Compiled => Volatile.Read(ref compiled);

    /// <summary>
    /// Starts compiling the engine, the physics library and <paramref name="assemblies"/>; later
    /// calls do nothing.
    /// </summary>
    public static void Start(params Assembly[] assemblies)
    {
        if (worker is not null) return;
        var list = new List<Assembly> { typeof(CodeWarmUp).Assembly, PhysicsWorld.LibraryAssembly };
        foreach (var a in assemblies)
            if (a is not null && !list.Contains(a)) list.Add(a);
        worker = new Thread(() => Run(list)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        worker.Start();
    }

    static void Run(List<Assembly> assemblies)
    {
        try
        {
            foreach (var assembly in assemblies)
                foreach (var type in TypesOf(assembly))
                {
                    if (type.IsGenericTypeDefinition || type.IsInterface) continue;
                    foreach (var method in type.GetMethods(Declared))
                        if (!method.IsAbstract && !method.ContainsGenericParameters) Prepare(method);
                    foreach (var ctor in type.GetConstructors(Declared))
                        if (!ctor.IsStatic) Prepare(ctor);
                }
        }
        finally
        {
            finished = true;
        }
    }

    static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(t => t is not null).ToArray()!;
        }
    }

    static void Prepare(MethodBase method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            Interlocked.Increment(ref compiled);
        }
        // A method that cannot be compiled ahead (extern, a missing dependency) is compiled, or fails, where it is called.
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidOperationException or FileNotFoundException or MissingMethodException) { }
    }
}

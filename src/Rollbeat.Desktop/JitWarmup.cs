using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Rollbeat.Desktop;

/// <summary>
/// Compiles the engine's and the game's methods on background threads from launch on, so that
/// the frames the start-up times (the main scene's build, each manager's first switch-on, the
/// first run) find their code ready instead of compiling it on the main thread.
/// </summary>
internal static class JitWarmup
{
    /// <summary>Starts the warm-up and returns at once; the main thread does none of it.</summary>
    public static void Start(params Assembly[] assemblies) =>
        new Thread(() => Run(assemblies.Distinct().ToArray())) { IsBackground = true, Name = "warm-up", Priority = ThreadPriority.BelowNormal }.Start();

    // In a trimmed release it compiles what the trimming kept: a method trimmed away needs no compiling.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Compiles what is there; nothing else depends on it")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Compiles what is there; nothing else depends on it")]
    private static void Run(Assembly[] assemblies)
    {
        var methods = new System.Collections.Concurrent.ConcurrentQueue<RuntimeMethodHandle>();
        foreach (var assembly in assemblies)
        {
            foreach (var type in Types(assembly))
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                foreach (var m in type.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (!m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() != null)
                    {
                        methods.Enqueue(m.MethodHandle);
                    }
                }

                foreach (var c in type.GetConstructors(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    methods.Enqueue(c.MethodHandle);
                }
            }
        }

        for (var i = 1; i < Math.Clamp(Environment.ProcessorCount / 4, 1, 3); i++)
        {
            new Thread(() => Compile(methods)) { IsBackground = true, Name = "warm-up", Priority = ThreadPriority.BelowNormal }.Start();
        }

        Compile(methods);
    }

    private static void Compile(System.Collections.Concurrent.ConcurrentQueue<RuntimeMethodHandle> methods)
    {
        while (methods.TryDequeue(out var handle))
        {
            try
            {
                RuntimeHelpers.PrepareMethod(handle);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException)
            {
                // A method the runtime will not compile ahead is compiled when it is first called.
            }
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Compiles what is there; nothing else depends on it")]
    private static IEnumerable<Type> Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}

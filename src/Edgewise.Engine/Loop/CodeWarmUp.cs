using System.Reflection;
using System.Runtime.CompilerServices;

namespace Edgewise.Engine.Loop;

/// <summary>
/// Compiles the methods of the given assemblies on a worker thread, once per process, so that the first
/// death, burst or panel of a fight does not compile its code inside a frame. Started while a loading bar is
/// up; the game never waits for it (a method the fight reaches first is compiled there as before).
/// Generic methods and methods of open generic types are left out: they are compiled per instantiation.
/// </summary>
public static class CodeWarmUp
{
    private static int _started;
    private static Task? _task;

    /// <summary>How many methods the last warm-up compiled and how long it took (diagnostics).</summary>
    public static (int Methods, TimeSpan Took) Last { get; private set; }

    /// <summary>Starts the warm-up of <paramref name="assemblies"/>; later calls in the same process do nothing.</summary>
    public static Task Start(params Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return _task ?? Task.CompletedTask;
        _task = Task.Factory.StartNew(() => Compile(assemblies), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return _task;
    }

    /// <summary>Compiles every method of <paramref name="assemblies"/> that can be compiled on its own; returns the count.</summary>
    public static int Compile(IEnumerable<Assembly> assemblies)
    {
        var start = RealFrameClock.Timestamp();
        var count = 0;
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t is not null).ToArray()!;
            }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || m.MethodImplementationFlags.HasFlag(MethodImplAttributes.InternalCall)) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(m.MethodHandle);
                        count++;
                    }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or InvalidOperationException or NotSupportedException)
                    {
                        // A method the runtime will not compile ahead (an extern, a special stub): it is compiled at its first call.
                    }
                }
            }
        }
        Last = (count, TimeSpan.FromSeconds(RealFrameClock.SecondsSince(start)));
        return count;
    }
}

/*
 * Walks assemblies by reflection and has the runtime compile their methods before the game calls
 * them. Start does this on a low-priority background thread and logs the count and the time; Run
 * does the walk itself, on whatever thread calls it. The token is looked at before each method, so
 * cancelling ends the walk early with the count reached so far.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tillmora.Desktop;

/// <summary>
/// Compiles the game's code on a background thread while the loading screen runs. The farm's first
/// frame starts hundreds of nodes whose methods have never run; compiling them there, on the frame
/// loop's thread, made that frame several times longer than the others.
/// </summary>
internal static class JitWarmup
{
    public static void Start(IEnumerable<Assembly> assemblies, Action<string> log, CancellationToken stop)
    {
        // Copied here so that a lazy sequence is read on the caller's thread, not on the new one.
        var list = assemblies.ToArray();
        var thread = new Thread(() =>
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            var n = Run(list, stop);
            log($"code: {n} methods compiled ahead in {sw.Elapsed.TotalSeconds:0.00} s");
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "jit warm-up" };
        // As a background thread it does not keep the process alive when the game exits.
        thread.Start();
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The game's own assemblies are kept whole by the release's trim; a member trimmed away is simply not compiled ahead.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "The game's own assemblies are kept whole by the release's trim; a member trimmed away is simply not compiled ahead.")]
    public static int Run(IEnumerable<Assembly> assemblies, CancellationToken stop)
    {
        var count = 0;
        // DeclaredOnly leaves inherited methods to the type that declares them, so a subclass does
        // not repeat them.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var asm in assemblies)
        {
            Type[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                // Types that failed to load are null in this array; the others can still be
                // compiled.
                types = ex.Types.Where(t => t is not null).ToArray()!;
            }

            foreach (var type in types)
            {
                // An open generic type can't be prepared without its type arguments.
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (stop.IsCancellationRequested)
                    {
                        return count;
                    }

                    // Abstract, runtime-internal and P/Invoke methods have no IL body to compile,
                    // and open generic methods lack their type arguments.
                    if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0 ||
                        (method.Attributes & MethodAttributes.PinvokeImpl) != 0)
                    {
                        continue;
                    }

                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        count++;
                    }
                    catch (Exception)
                    {
                        // some methods cannot be prepared alone; they compile when first called
                    }
                }
            }
        }

        return count;
    }
}

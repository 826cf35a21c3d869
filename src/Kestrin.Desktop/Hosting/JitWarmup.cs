using System.Reflection;
using System.Runtime.CompilerServices;
using Kestrin.Engine.Platform;

namespace Kestrin.Desktop.Hosting;

/// <summary>
/// Compiles the game's own code on a background thread while the loading scene shows, so the first charge, dash,
/// reload or upgrade does not stop the frame to compile the code it runs for the first time.
/// </summary>
public static class JitWarmup
{
    private const BindingFlags AllDeclared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
                                             | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Starts compiling every concrete, non-generic method of the given assemblies; the task ends with the count.</summary>
    public static Task<int> Start(IEnumerable<Assembly> assemblies, DebugLog log)
    {
        var list = assemblies.Distinct().ToArray();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        return Task.Factory.StartNew(() =>
        {
            BackgroundPriority.LowerCurrentThread();
            int compiled = 0;
            foreach (var assembly in list)
            {
                Type[] types;
                try { types = assembly.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
                foreach (var type in types)
                {
                    if (type.ContainsGenericParameters) continue;
                    foreach (var method in type.GetMethods(AllDeclared))
                        if (Prepare(method)) compiled++;
                    foreach (var ctor in type.GetConstructors(AllDeclared))
                        if (Prepare(ctor)) compiled++;
                }
            }
            return compiled;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)
        .ContinueWith(t =>
        {
            if (t.IsFaulted)
            {
                log.LogWarning($"Compiling ahead stopped: {t.Exception!.InnerException!.Message}");
                return 0;
            }
            log.Log($"Compiled {t.Result} methods ahead in {clock.ElapsedMilliseconds} ms.");
            return t.Result;
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// True when the assembly's file carries code compiled ahead of time (a ReadyToRun release build): its
    /// methods then start without the compiler, and warming them up only repeats the work.
    /// </summary>
    public static bool IsPrecompiled(Assembly assembly)
    {
        try
        {
            if (string.IsNullOrEmpty(assembly.Location)) return false;
            using var stream = File.OpenRead(assembly.Location);
            using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
            return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException) { return false; }
    }

    private static bool Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        if (method.Attributes.HasFlag(MethodAttributes.PinvokeImpl)) return false;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception) { return false; } // a method the runtime cannot compile ahead is compiled on first call as usual
    }
}

using System.Reflection;
using System.Runtime.CompilerServices;

namespace Somnia.Desktop.Host;

/// <summary>
/// Compiles the game's methods on background threads while the window opens, so the scene's build
/// and the first frame find their code ready instead of waiting for the JIT method by method. A
/// release compiled ahead of time (ReadyToRun) still gains: what its images leave to the JIT, and
/// their code's set-up, are done here before they are called.
/// </summary>
public static class CodeWarmer
{
    const int Threads = 3;

    static int started;

    /// <summary>Starts the compiling, once per process; returns at once.</summary>
    public static void Start()
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled || Interlocked.Exchange(ref started, 1) == 1) return;
        new Thread(Run) { IsBackground = true, Name = "code warmer" }.Start();
    }

    static void Run()
    {
        var methods = Methods(typeof(CodeWarmer).Assembly, typeof(Somnia.Scenes.MainScene).Assembly, typeof(Somnia.Engine.Core.Runtime).Assembly);
        for (int t = 1; t < Threads; t++)
        {
            int first = t;
            new Thread(() => Compile(methods, first)) { IsBackground = true, Name = "code warmer" }.Start();
        }
        Compile(methods, 0);
    }

    static List<RuntimeMethodHandle> Methods(params Assembly[] assemblies)
    {
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        var list = new List<RuntimeMethodHandle>(4096);
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                // Open generics have no code until they are given their arguments.
                if (type.ContainsGenericParameters) continue;
                foreach (var m in type.GetMethods(all))
                    if (!m.IsAbstract && !m.ContainsGenericParameters && (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0 && (m.Attributes & MethodAttributes.PinvokeImpl) == 0)
                        list.Add(m.MethodHandle);
                foreach (var c in type.GetConstructors(all & ~BindingFlags.Static)) list.Add(c.MethodHandle);
            }
        }
        return list;
    }

    static void Compile(List<RuntimeMethodHandle> methods, int first)
    {
        for (int i = first; i < methods.Count; i += Threads)
        {
            try { RuntimeHelpers.PrepareMethod(methods[i]); }
            catch (Exception)
            {
                // A method that cannot be compiled ahead is compiled when called, as without this.
            }
        }
    }
}

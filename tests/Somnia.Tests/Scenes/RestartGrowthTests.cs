using System.Reflection;
using Somnia.Engine.Core;
using Somnia.Scenes;
using Somnia.Tests.Game;

namespace Somnia.Tests.Scenes;

public class RestartGrowthTests
{
    // A handler added to a static event on every load and never removed keeps the old game's
    // objects alive and makes every later raise walk one more dead subscriber.
    [Fact]
    public void Restarts_leave_no_handlers_behind_on_static_events()
    {
        using var rt = Worlds.LoadMain();
        Restart(rt, 10);
        var after10 = StaticHandlers(rt);
        Restart(rt, 40);
        var after50 = StaticHandlers(rt);
        foreach (var (name, count) in after50)
            Assert.True(count <= after10.GetValueOrDefault(name), $"{name}: {after10.GetValueOrDefault(name)} handlers after 10 games, {count} after 50");
        Assert.NotEmpty(after10);
    }

    static void Restart(Runtime rt, int games)
    {
        for (int i = 0; i < games; i++)
        {
            rt.Scenes.Load(MainScene.Name);
            // The load, the first path, and some of the title while the pools fill.
            rt.Step(30);
        }
    }

    // Every static event of the game's own assemblies, by type and field: plain delegates, and the
    // per-runtime events as this runtime holds them.
    static Dictionary<string, int> StaticHandlers(Runtime rt)
    {
        var counts = new Dictionary<string, int>();
        var assemblies = new[] { typeof(Runtime).Assembly, typeof(MainScene).Assembly, typeof(Somnia.Platform.Services.AlertView).Assembly };
        foreach (var asm in assemblies.Distinct())
            foreach (var type in asm.GetTypes())
            {
                // Compiler-made lambda caches fill in lazily, whichever test runs first: not handlers.
                if (type.ContainsGenericParameters || type.Name.Contains('<')) continue;
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (f.IsLiteral) continue;
                    Delegate? d = null;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) d = f.GetValue(null) as Delegate;
                    else if (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(RuntimeEvent<>))
                        d = f.FieldType.GetMethod(nameof(RuntimeEvent<Action>.Of))!.Invoke(f.GetValue(null), [rt]) as Delegate;
                    else continue;
                    counts[type.FullName + "." + f.Name] = d?.GetInvocationList().Length ?? 0;
                }
            }
        return counts;
    }
}

/*
 * Binds an animation event's method name to the live behaviours of an object and calls it on them.
 * Find walks the components, asks Methods for the plain and string overloads of each behaviour's
 * type, and builds a receiver where at least one exists. Invoke then picks the overload from the
 * event's argument. Reflection results are shared in a static table guarded by its own lock.
 */
using System.Reflection;
using Somnia.Engine.Core;

namespace Somnia.Engine.Animation;

/// <summary>One behaviour method an animation event calls, bound once.</summary>
internal readonly struct EventReceiver
{
    public readonly Behaviour Target;
    readonly Action? call;
    readonly Action<string>? callWithText;
    readonly MethodInfo? plain;
    readonly MethodInfo? withText;

    EventReceiver(Behaviour target, MethodInfo? plain, MethodInfo? withText)
    {
        Target = target;
        this.plain = plain;
        this.withText = withText;
        // A delegate avoids a reflection call on each event, but Action fits only void methods;
        // for other return types this stays null and Invoke goes through MethodInfo, discarding
        // the result.
        call = plain is not null && plain.ReturnType == typeof(void) ? (Action)Delegate.CreateDelegate(typeof(Action), target, plain) : null;
        callWithText = withText is not null && withText.ReturnType == typeof(void) ? (Action<string>)Delegate.CreateDelegate(typeof(Action<string>), target, withText) : null;
    }

    /// <summary>Calls the string overload when the event carries text (or no plain overload exists), else the plain one.</summary>
    public void Invoke(string? argument)
    {
        // With both overloads, a null argument selects the plain one; with only the string
        // overload, it receives "" instead of null.
        if (withText is not null && (argument is not null || plain is null))
        {
            if (callWithText is not null) callWithText(argument ?? "");
            else withText.Invoke(Target, new object?[] { argument ?? "" });
        }
        else if (call is not null) call();
        else plain?.Invoke(Target, null);
    }

    static readonly Dictionary<(Type, string), (MethodInfo? Plain, MethodInfo? WithText)> lookup = new();

    /// <summary>The receivers of a method name among the behaviours of an object.</summary>
    public static EventReceiver[] Find(SceneObject o, string methodName)
    {
        List<EventReceiver>? found = null;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            var (plain, withText) = Methods(b.GetType(), methodName);
            if (plain is null && withText is null) continue;
            (found ??= new()).Add(new EventReceiver(b, plain, withText));
        }
        return found?.ToArray() ?? Array.Empty<EventReceiver>();
    }

    static (MethodInfo?, MethodInfo?) Methods(Type t, string name)
    {
        lock (lookup)
        {
            // Misses are stored too, as a pair of nulls, so a type lacking the method is searched
            // once per name.
            if (lookup.TryGetValue((t, name), out var m)) return m;
            MethodInfo? plain = null, withText = null;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            // Goes from the most derived type up, and ??= keeps the first match, so an override
            // wins over its base. Searching level by level with DeclaredOnly also finds private
            // methods of base classes, which a lookup on the derived type would omit.
            for (var type = t; type is not null && type != typeof(Behaviour); type = type.BaseType)
            {
                plain ??= type.GetMethod(name, flags, Type.EmptyTypes);
                withText ??= type.GetMethod(name, flags, new[] { typeof(string) });
            }
            m = (plain, withText);
            lookup[(t, name)] = m;
            return m;
        }
    }
}

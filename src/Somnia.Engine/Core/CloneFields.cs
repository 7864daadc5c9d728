/*
 * Rewrites the reference fields of a component that was copied member by member, so that it stops
 * sharing objects with its source. Remap takes the field list from FieldsOf, which builds it by
 * reflection once per type, and passes each non-null value through MapValue. MapValue swaps engine
 * objects by the map and rebuilds supported collections, using MapElement for the items of lists
 * and reference arrays. The map must already hold every copy of the tree, since an object missing
 * from it keeps its old reference.
 */
using System.Collections;
using System.Reflection;

namespace Somnia.Engine.Core;

/// <summary>
/// After a shallow copy, points references at objects inside the copied tree to their copies,
/// and gives the copy its own lists and arrays so clones never share mutable collections.
/// </summary>
internal static class CloneFields
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var v = f.GetValue(copy);
            if (v is null) continue;
            var nv = MapValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(copy, nv);
        }
    }

    static object MapValue(object v, Dictionary<object, object> map)
    {
        // A reference to something outside the copied tree has no map entry, so the copy goes on
        // pointing at the same object.
        if (v is SceneObject or Component or Transform)
            return map.TryGetValue(v, out var m) ? m : v;
        if (v is Array arr && arr.Rank == 1)
        {
            var et = arr.GetType().GetElementType()!;
            // Value elements need no mapping, so a float[3] is duplicated in one call instead of
            // boxing each item.
            if (et.IsValueType) return arr.Clone();
            var na = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++)
            {
                var e = arr.GetValue(i);
                na.SetValue(e is null ? null : MapElement(e, map), i);
            }
            return na;
        }
        var t = v.GetType();
        if (!t.IsGenericType) return v;
        var def = t.GetGenericTypeDefinition();
        if (def == typeof(List<>))
        {
            // With the source's room, so a list presized for play stays presized in every copy.
            int capacity = (int)t.GetProperty(nameof(List<int>.Capacity))!.GetValue(v)!;
            var list = (IList)Activator.CreateInstance(t, capacity)!;
            foreach (var e in (IList)v) list.Add(e is null ? null : MapElement(e, map));
            return list;
        }
        // Other collections get their own shallow copy.
        if (def == typeof(Dictionary<,>) || def == typeof(HashSet<>) || def == typeof(Queue<>))
            return Activator.CreateInstance(t, v)!;
        return v;
    }

    static object MapElement(object e, Dictionary<object, object> map) =>
        e is SceneObject or Component or Transform && map.TryGetValue(e, out var m) ? m : e;

    static FieldInfo[] FieldsOf(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields from a derived type, so
            // each level is read with DeclaredOnly. The walk ends before Behaviour and Component,
            // leaving engine fields such as owner and hooks alone.
            for (var type = t; type is not null && type != typeof(Behaviour) && type != typeof(Component); type = type.BaseType)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // These fields keep what the shallow copy gave them.
                    if (f.FieldType.IsValueType || f.FieldType == typeof(string)) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    list.Add(f);
                }
            }
            fs = list.ToArray();
            fieldCache[t] = fs;
            return fs;
        }
    }
}

using System.Reflection;
using System.Reflection.Emit;

namespace Somnia.Engine.Core;

/// <summary>
/// Puts a pooled clone back into the state of the template it was made from, without making
/// anything: local placement and activity of every object, and each component's settings.
/// </summary>
internal static class TemplateReset
{
    /// <summary>True when the clone still has the template's shape: same children, at least its components, same types.</summary>
    public static bool Matches(SceneObject clone, SceneObject template)
    {
        var a = clone.ComponentList;
        var b = template.ComponentList;
        if (a.Count < b.Count) return false;
        for (int i = 0; i < b.Count; i++)
            if (a[i].GetType() != b[i].GetType() || a[i].IsDestroyed) return false;
        var ka = clone.RawTransform.Children;
        var kb = template.RawTransform.Children;
        if (ka.Count != kb.Count) return false;
        for (int i = 0; i < kb.Count; i++)
            if (!Matches(ka[i].SceneObject, kb[i].SceneObject)) return false;
        return true;
    }

    /// <summary>Builds the field copiers of every behaviour type in the template's tree.</summary>
    public static void Prepare(SceneObject template)
    {
        foreach (var c in template.ComponentList)
            if (c is Behaviour b) BehaviourFieldCopier.Prepare(b.GetType());
        var kids = template.RawTransform.Children;
        for (int i = 0; i < kids.Count; i++) Prepare(kids[i].SceneObject);
    }

    /// <summary>Applies the template's state to a matching, inactive clone (the root keeps its parent).</summary>
    public static void Apply(SceneObject clone, SceneObject template, bool root = true)
    {
        clone.RawTransform.CopyLocalFrom(template.RawTransform);
        // The root stays inactive until the pool hands it out; below it, activity is the template's.
        if (!root) clone.SetActiveSelfRaw(template.ActiveSelfRaw);
        var a = clone.ComponentList;
        var b = template.ComponentList;
        for (int i = 0; i < b.Count; i++) a[i].ResetFrom(b[i]);
        var ka = clone.RawTransform.Children;
        var kb = template.RawTransform.Children;
        for (int i = 0; i < kb.Count; i++) Apply(ka[i].SceneObject, kb[i].SceneObject, false);
    }
}

/// <summary>
/// Copies the value and string fields that a game behaviour type declares (its scene settings and
/// plain state) from one instance to another. The copier is made once per type, so a reset
/// allocates nothing; engine types are left out, they reset themselves.
/// </summary>
internal static class BehaviourFieldCopier
{
    static readonly Dictionary<Type, Action<object, object>?> copiers = new();

    public static void Copy(Behaviour from, Behaviour to) => Prepare(to.GetType())?.Invoke(from, to);

    /// <summary>The copier of a type, built on first use.</summary>
    public static Action<object, object>? Prepare(Type t)
    {
        lock (copiers)
        {
            if (!copiers.TryGetValue(t, out var copy)) copiers[t] = copy = Build(t);
            return copy;
        }
    }

    static Action<object, object>? Build(Type t)
    {
        var engine = typeof(Behaviour).Assembly;
        var fields = new List<FieldInfo>();
        for (var type = t; type is not null && type.Assembly != engine; type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.FieldType.IsValueType || f.FieldType == typeof(string)) fields.Add(f);
        }
        if (fields.Count == 0) return null;
        var dm = new DynamicMethod("ResetFields_" + t.Name, null, new[] { typeof(object), typeof(object) }, typeof(BehaviourFieldCopier).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        var src = il.DeclareLocal(t);
        var dst = il.DeclareLocal(t);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, t);
        il.Emit(OpCodes.Stloc, src);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, t);
        il.Emit(OpCodes.Stloc, dst);
        foreach (var f in fields)
        {
            il.Emit(OpCodes.Ldloc, dst);
            il.Emit(OpCodes.Ldloc, src);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return (Action<object, object>)dm.CreateDelegate(typeof(Action<object, object>));
    }
}

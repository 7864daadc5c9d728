using System.Numerics;

namespace Somnia.Engine.Core;

// Cloning templates, and putting pooled clones back into their template's state.
public partial class Runtime
{
    /// <summary>A deep copy of <paramref name="template"/> at its own placement, optionally under <paramref name="parent"/>.</summary>
    public SceneObject Clone(SceneObject template, Transform? parent = null)
    {
        return CloneCore(template, parent, null, null);
    }

    /// <summary>Copies a template (or live object) with its children and components; references inside the copy point into the copy.</summary>
    public SceneObject Clone(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        CloneCore(template, parent, position, rotation);

    SceneObject CloneCore(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        template.ThrowIfDestroyed();
        SuspendActivation();
        try
        {
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var pairs = new List<(Component Original, Component Copy)>();
            var root = CopyTree(template, parent, map, pairs);
            if (position is Vector3 p) root.RawTransform.Position = p;
            if (rotation is Quaternion q) root.RawTransform.Rotation = q;
            foreach (var (orig, copy) in pairs) CloneFields.Remap(copy, map);
            foreach (var (orig, copy) in pairs)
            {
                copy.owner!.ComponentList.Add(copy);
                RegisterComponent(copy);
            }
            foreach (var (orig, copy) in pairs)
            {
                try { copy.CallOnCloned(orig); }
                catch (Exception e) { Faults.Report(copy, "OnCloned", e); }
            }
            bool parentActive = parent is null || parent.SceneObject.ActiveFast;
            PropagateActive(root, parentActive && root.ActiveSelfRaw);
            return root;
        }
        finally { ResumeActivation(); }
    }

    SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var o = new SceneObject(src.Name, this) { Tag = src.Tag, Layer = src.Layer };
        o.SetActiveSelfRaw(src.ActiveSelfRaw);
        objects.Add(o);
        map[src] = o;
        map[src.RawTransform] = o.RawTransform;
        if (parent is not null) o.RawTransform.SetParentRaw(parent);
        o.RawTransform.CopyLocalFrom(src.RawTransform);
        // Room for one more: a component attached in play (a fading wall's notifier) then fits.
        o.ComponentList.Capacity = src.ComponentList.Count + 1;
        foreach (var c in src.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var copy = c.ShallowCopy();
            copy.owner = o;
            copy.destroyed = false;
            copy.awoken = false;
            if (copy is Behaviour b) { b.started = false; b.startQueued = false; b.enableHookDone = false; }
            map[c] = copy;
            pairs.Add((c, copy));
        }
        var kids = src.RawTransform.Children;
        // Room for as many again: what play attaches to a copy (a coin over each plane, the walker)
        // then fits without the list growing mid-game.
        o.RawTransform.EnsureChildCapacity(2 * kids.Count);
        for (int i = 0; i < kids.Count; i++) CopyTree(kids[i].SceneObject, o.RawTransform, map, pairs);
        return o;
    }

    /// <summary>Does ahead what the first <see cref="ResetToTemplate"/> of this template's component types would (a pool fills while nobody plays).</summary>
    public void PrepareResetToTemplate(SceneObject template)
    {
        template.ThrowIfDestroyed();
        TemplateReset.Prepare(template);
    }

    /// <summary>
    /// Puts an inactive clone of <paramref name="template"/> back into the template's state so a
    /// pool can use it again: local placement, activity and component settings of the whole tree;
    /// Start runs again on its next activation. False (and nothing changed) when the clone no longer
    /// has the template's shape; clone afresh then.
    /// </summary>
    public bool ResetToTemplate(SceneObject clone, SceneObject template)
    {
        clone.ThrowIfDestroyed();
        template.ThrowIfDestroyed();
        if (clone.ActiveFast) throw new InvalidOperationException($"'{clone.Name}' must be inactive to be reset.");
        if (!TemplateReset.Matches(clone, template)) return false;
        TemplateReset.Apply(clone, template);
        return true;
    }
}

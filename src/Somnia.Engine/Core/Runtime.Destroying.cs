namespace Somnia.Engine.Core;

// Destroying: at the end of the frame or at once, subtrees and templates, and the scene switch.
public partial class Runtime
{
    /// <summary>Destroys at the end of the frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o is null || o.IsDestroyed || o.IsTemplate) return;
        if (!destroyQueue.Contains(o)) destroyQueue.Add(o);
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        if (!componentDestroyQueue.Contains(c)) componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once: OnDisable, OnDestroy, for the object and its subtree.</summary>
    public void DestroyNow(SceneObject? o)
    {
        if (o is null || o.IsDestroyed) return;
        if (o.IsTemplate) { DestroyTemplate(o); return; }
        PropagateActive(o, false);
        o.RawTransform.SetParentRaw(null);
        DestroySubtree(o);
        needsCompact = true;
    }

    void DestroySubtree(SceneObject o)
    {
        var kids = o.RawTransform.Children;
        for (int i = kids.Count - 1; i >= 0; i--) DestroySubtree(kids[i].SceneObject);
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++) DestroyComponentHooks(comps[i]);
        o.RawTransform.DetachChildrenList();
        o.MarkDestroyed();
    }

    void DestroyComponentHooks(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            DisableBehaviour(b);
            if (b.awoken)
            {
                try { b.CallOnDestroy(); }
                catch (Exception e) { Faults.Report(b, "OnDestroy", e); }
            }
            Routines.StopAll(b);
            Calls.DropFor(b);
        }
        c.destroyed = true;
    }

    /// <summary>Destroys the component now, outside the deferred destroy at the end of the frame.</summary>
    public void DestroyNow(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        var o = c.owner!;
        DestroyComponentHooks(c);
        o.ComponentList.Remove(c);
        needsCompact = true;
    }

    static void DestroyTemplate(SceneObject o)
    {
        var kids = o.RawTransform.Children;
        for (int i = kids.Count - 1; i >= 0; i--) DestroyTemplate(kids[i].SceneObject);
        foreach (var c in o.ComponentList) c.destroyed = true;
        o.RawTransform.SetParentRaw(null);
        o.MarkDestroyed();
    }

    void FlushDestroys()
    {
        for (int i = 0; i < componentDestroyQueue.Count; i++) DestroyNow(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    void Compact()
    {
        needsCompact = false;
        objects.RemoveAll(static o => o.IsDestroyed);
        updaters.RemoveAll(static b => b.IsDestroyed);
        lateUpdaters.RemoveAll(static b => b.IsDestroyed);
        startPending.RemoveAll(static b =>
        {
            if (!b.IsDestroyed) return false;
            b.startQueued = false;
            return true;
        });
    }


    /// <summary>Destroys every object not kept across loads (a scene switch).</summary>
    internal void DestroySceneObjects()
    {
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.RawTransform.Parent is null && !o.keepFlag) DestroyNow(o);
        }
        destroyQueue.RemoveAll(static o => o.IsDestroyed);
        Compact();
    }
}

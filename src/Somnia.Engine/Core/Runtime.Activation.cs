namespace Somnia.Engine.Core;

// Activation: Awake, OnEnable and OnDisable as objects and subtrees switch on and off.
public partial class Runtime
{
    /// <summary>Awake (once) and OnEnable of a component on an active object.</summary>
    internal void ActivateComponent(Component c)
    {
        if (suspendDepth > 0) { pendingActivation.Add(c); return; }
        if (c.IsDestroyed || c.owner is null || !c.owner.ActiveFast) return;
        if (c is not Behaviour b) { c.awoken = true; return; }
        if (!b.awoken)
        {
            b.awoken = true;
            try { b.CallAwake(); }
            catch (Exception e) { Faults.Report(b, "Awake", e); }
            if (b.IsDestroyed || !b.owner!.ActiveFast) return;
        }
        if (b.Enabled) EnableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.enableHookDone) return;
        b.enableHookDone = true;
        QueueStart(b);
        b.EngineEnable();
        try { b.CallOnEnable(); }
        catch (Exception e) { Faults.Report(b, "OnEnable", e); }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.enableHookDone) return;
        b.enableHookDone = false;
        try { b.CallOnDisable(); }
        catch (Exception e) { Faults.Report(b, "OnDisable", e); }
        b.EngineDisable();
    }

    /// <summary>Sets the activity of an object and its subtree and runs the hooks of every change.</summary>
    internal void PropagateActive(SceneObject o, bool active)
    {
        if (o.IsDestroyed || o.ActiveFast == active) return;
        o.SetActiveInHierarchyFlag(active);
        var comps = o.ComponentList;
        if (active)
        {
            for (int i = 0; i < comps.Count; i++) ActivateComponent(comps[i]);
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b) DisableBehaviour(b);
            Routines.StopAllOn(o);
        }
        var kids = o.RawTransform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i].SceneObject;
            PropagateActive(k, active && k.ActiveSelfRaw);
        }
    }

    /// <summary>Holds back Awake and OnEnable until <see cref="ResumeActivation"/>, so a whole scene or clone exists first.</summary>
    internal void SuspendActivation() => suspendDepth++;

    internal void ResumeActivation()
    {
        if (--suspendDepth > 0) return;
        for (int i = 0; i < pendingActivation.Count; i++) ActivateComponent(pendingActivation[i]);
        pendingActivation.Clear();
    }
}

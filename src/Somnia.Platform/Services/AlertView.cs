using Somnia.Engine.Core;

namespace Somnia.Platform.Services;

/// <summary>
/// Draws the open native alert as a modal dialog. Lives on one object kept across scene loads,
/// created the first time an alert is shown.
/// </summary>
public sealed class AlertView : Behaviour
{
    static AlertView? instance;

    internal static void Ensure(Runtime rt)
    {
        if (Alive(instance) && ReferenceEquals(instance!.Runtime, rt)) return;
        var go = rt.Create("NativeAlerts");
        rt.KeepAcrossLoads(go);
        instance = go.AddComponent<AlertView>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

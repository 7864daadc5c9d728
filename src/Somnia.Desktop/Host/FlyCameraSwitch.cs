using Somnia.Engine.Core;
using Somnia.Engine.Input;
using Somnia.Presentation;

namespace Somnia.Desktop.Host;

/// <summary>
/// The <c>--debug</c> free-fly camera, switched with F2: it puts a <see cref="GodMode"/> on the main
/// camera and, while it flies, holds the follow camera still so the two do not fight over the view.
/// </summary>
public sealed class FlyCameraSwitch : Behaviour
{
    GodMode? god;
    CameraController? follow;

    /// <summary>True while the camera flies.</summary>
    public bool Flying => Alive(god) && god!.Enabled;

    protected override void Awake()
    {
        god = GetComponent<GodMode>() ?? SceneObject.AddComponent<GodMode>();
        god.Enabled = false;
        follow = GetComponent<CameraController>();
    }

    protected override void Update()
    {
        if (!Runtime.Input.GetKeyDown(Key.F2) || !Alive(god)) return;
        bool fly = !god!.Enabled;
        god.Enabled = fly;
        if (Alive(follow)) follow!.Enabled = !fly;
        Runtime.Log.Write(Engine.Diagnostics.LogLevel.Info, fly ? "Free-fly camera on (F2 to leave)." : "Free-fly camera off.");
    }
}

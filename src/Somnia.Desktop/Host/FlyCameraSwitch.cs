using Somnia.Engine.Core;
using Somnia.Engine.Input;
using Somnia.Engine.Rendering;
using Somnia.Platform.Effects;
using Somnia.Presentation;

namespace Somnia.Desktop.Host;

/// <summary>
/// The <c>--debug</c> free-fly camera, switched with F2: a camera of its own, flown by a
/// <see cref="GodMode"/>, whose view the window shows. The game's camera goes on following the
/// walker, so the path keeps being laid and recycled around the game as it is, not around the onlooker.
/// </summary>
public sealed class FlyCameraSwitch : Behaviour
{
    SceneObject? flyer;

    /// <summary>True while the camera flies.</summary>
    public bool Flying => SceneObject.Alive(flyer);

    protected override void Update()
    {
        if (!Runtime.Input.GetKeyDown(Key.F2)) return;
        if (Flying) Land();
        else TakeOff();
    }

    void TakeOff()
    {
        var game = GetComponent<Camera>();
        flyer = Runtime.Create("FlyCamera");
        flyer.Transform.Position = Transform.Position;
        flyer.Transform.Rotation = Transform.Rotation;
        var cam = flyer.AddComponent<Camera>();
        cam.ViewOnly = true;
        if (game is not null)
        {
            cam.FieldOfView = game.FieldOfView;
            cam.NearClip = game.NearClip;
            cam.FarClip = game.FarClip;
            cam.BackgroundColor = game.BackgroundColor;
            cam.HorizonColor = game.HorizonColor;
            cam.Aspect = game.Aspect;
        }
        // The same look as the game's view: the effects follow the game camera's switch.
        if (GetComponent<TiltShiftEffect>() is { } tilt) flyer.AddComponent<TiltShiftEffect>().Enabled = tilt.Enabled;
        if (GetComponent<BloomEffect>() is { } bloom) flyer.AddComponent<BloomEffect>().Enabled = bloom.Enabled;
        flyer.AddComponent<GodMode>();
        Runtime.Log.Write(Engine.Diagnostics.LogLevel.Info, "Free-fly camera on (F2 to leave).");
    }

    void Land()
    {
        if (!SceneObject.Alive(flyer)) return;
        Runtime.DestroyNow(flyer);
        flyer = null;
        Runtime.Log.Write(Engine.Diagnostics.LogLevel.Info, "Free-fly camera off.");
    }
}

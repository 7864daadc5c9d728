using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;

namespace Somnia.Presentation;

/// <summary>Marks its object as one the camera must keep in view: what stands in between fades.</summary>
public sealed class FadeToMe : Behaviour
{
    protected override void Start()
    {
        var manager = FadeObstructionsManager.Instance;
        if (manager is null)
        {
            Log.Warning($"'{SceneObject.Name}' wants obstructions faded, but the scene has no fading manager.");
            return;
        }
        manager.RegisterShouldBeVisible(SceneObject);
    }
}

/*
 * Follows one camera whose TiltShiftEffect and BloomEffect components write into its Effects
 * model. Changed settings are checked after a Step, while switching Enabled must show in the model
 * with no Step between. Each stage builds on the state the one before it left.
 */
using Somnia.Engine.Core;
using Somnia.Engine.Rendering;
using Somnia.Platform.Effects;

namespace Somnia.Tests.Platform;

public class ImageEffectsTests
{
    [Fact]
    public void the_effect_components_fill_their_cameras_model_while_they_are_enabled()
    {
        using var rt = new HeadlessRuntime(new HeadlessOptions());
        var cam = Spawn.Behaviour<Camera>(rt, "Camera");
        Assert.False(cam.Effects.AnyOn);
        var tilt = cam.SceneObject.AddComponent<TiltShiftEffect>();
        var bloom = cam.SceneObject.AddComponent<BloomEffect>();
        rt.Step();
        Assert.True(cam.Effects.TiltShift.On);
        Assert.True(cam.Effects.Bloom.On);
        Assert.Equal(tilt.FocusPosition, cam.Effects.TiltShift.FocusPosition);
        Assert.Equal(bloom.Radius, cam.Effects.Bloom.Radius);

        // A setting changed in play is what the next frame draws with.
        tilt.MaxBlur = 3f;
        bloom.Threshold = 0.4f;
        rt.Step();
        Assert.Equal(3f, cam.Effects.TiltShift.MaxBlur);
        Assert.Equal(0.4f, cam.Effects.Bloom.Threshold);

        // Off at once, each on its own, and on again.
        bloom.Enabled = false;
        Assert.True(cam.Effects.TiltShift.On);
        Assert.False(cam.Effects.Bloom.On);
        tilt.SceneObject.GetComponent<TiltShiftEffect>()!.Enabled = false;
        Assert.False(cam.Effects.AnyOn);
        // Re-enabling must fill the model again by itself, with the threshold of 0.4 set earlier
        // and not the default.
        bloom.Enabled = true;
        Assert.True(cam.Effects.Bloom.On);
        Assert.Equal(0.4f, cam.Effects.Bloom.Threshold);
    }
}

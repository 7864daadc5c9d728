using System.Collections;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.UI;

namespace Somnia.Progression;

/// <summary>The shower of coin icons that follows an award.</summary>
public static class CoinShower
{
    public const float SpawnStepSeconds = 0.02f;

    /// <summary>
    /// Clones <paramref name="coinSprite"/> under <paramref name="targetCanvas"/> while fewer than
    /// <paramref name="total"/>() icons were made (read again at every step), one every 0.02 s, each at
    /// a random spot within a fifth of the screen size around the centre and at a random turn. The
    /// screen is measured on the reference canvas, so the shower spreads alike in any window size.
    /// Each icon made is added to <paramref name="spawned"/>, when given.
    /// </summary>
    public static IEnumerator SpawnCoinsUi(SceneObject coinSprite, Transform targetCanvas, Func<int> total, List<SceneObject>? spawned = null)
    {
        ArgumentNullException.ThrowIfNull(coinSprite);
        ArgumentNullException.ThrowIfNull(targetCanvas);
        ArgumentNullException.ThrowIfNull(total);
        var wait = new WaitSeconds(SpawnStepSeconds);
        for (int i = 0; i < total(); i++)
        {
            if (!SceneObject.Alive(targetCanvas.SceneObject)) yield break;
            var rt = targetCanvas.SceneObject.Runtime;
            var icon = rt.Clone(coinSprite, targetCanvas);
            spawned?.Add(icon);
            var rect = icon.GetComponent<RectTransform>() ?? icon.AddComponent<RectTransform>();
            int w = (int)Canvas.ReferenceResolution.X / 5, h = (int)Canvas.ReferenceResolution.Y / 5;
            rect.anchoredPosition = new System.Numerics.Vector2(rt.Random.Range(-w, w), rt.Random.Range(-h, h));
            icon.Transform.LocalRotation = Mathx.Euler(0f, 0f, rt.Random.Range(0f, 360f));
            yield return wait;
        }
    }
}

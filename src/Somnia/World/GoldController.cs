using System.Collections;
using System.Numerics;
using Somnia.Audio;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Physics;
using Somnia.Progression;

namespace Somnia.World;

/// <summary>
/// A Z coin above a plane: it bobs and spins; touched by the walker it pays its value, flies up
/// and away, and goes back to the coin pool under the coin manager.
/// </summary>
public sealed class GoldController : Behaviour
{
    bool stop;

    /// <summary>Coins added to the balance when collected.</summary>
    public int coinValue = 1;

    /// <summary>Spin in degrees per frame about the coin's own up axis.</summary>
    public float rotateSpeed = 2f;

    /// <summary>True once collected or sent off; the bobbing has ended for good.</summary>
    public bool Stopped => stop;

    float startRotateSpeed;
    bool started;

    protected override void Start()
    {
        startRotateSpeed = rotateSpeed;
        started = true;
        StartRoutine(Bounce());
        StartRoutine(Rotate());
    }

    protected override void OnEnable()
    {
        // Taken from the pool again: Start runs once in a coin's life, but a pooled coin must bob
        // and spin like a new one. It is placed after it is switched on, so the bob starts a frame on.
        if (!started) return;
        stop = false;
        rotateSpeed = startRotateSpeed;
        StartRoutine(Rotate());
        StartRoutine(BounceOncePlaced());
    }

    IEnumerator BounceOncePlaced()
    {
        yield return null;
        yield return Bounce();
    }

    IEnumerator Rotate()
    {
        while (true)
        {
            Transform.Rotate(Vector3.UnitY, rotateSpeed, Space.Self);
            yield return null;
        }
    }

    IEnumerator Bounce()
    {
        while (true)
        {
            const float cycle = 1f;
            float low = Transform.Position.Y;
            float high = low + 0.5f;
            for (int half = 0; half < 2; half++)
            {
                float from = half == 0 ? low : high, to = half == 0 ? high : low;
                float elapsed = 0f;
                while (elapsed < cycle * 0.5f)
                {
                    if (stop) yield break;
                    elapsed += DeltaTime;
                    var p = Transform.Position;
                    Transform.Position = new Vector3(p.X, Mathx.Lerp(from, to, elapsed / (cycle * 0.5f)), p.Z);
                    yield return null;
                }
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != PlayerController.PlayerTag) return;
        var sound = SoundManager.Instance;
        sound?.PlaySound(sound.earnCoin, true, 1f);
        var coins = CoinManager.Instance;
        coins?.AddCoins(coinValue);
        coins?.CoinCollected();
        var box = GetComponent<BoxCollider>();
        if (box is not null) box.Enabled = false;
        stop = true;
        StartRoutine(Up());
    }

    /// <summary>Sends the coin off without paying anything (for scene events).</summary>
    public void GoUp()
    {
        stop = true;
        StartRoutine(Up());
    }

    IEnumerator Up()
    {
        rotateSpeed = 10f;
        const float flightTime = 1.5f;
        var start = Transform.Position;
        float elapsed = 0f;
        while (elapsed < flightTime * 0.5f)
        {
            elapsed += DeltaTime;
            float f = elapsed / (flightTime * 0.5f);
            float y = Mathx.Lerp(start.Y, start.Y + 15f, f);
            float x = Mathx.Lerp(start.X, start.X + 6f, f);
            Transform.Position = new Vector3(x, y, Transform.Position.Z);
            yield return null;
        }
        ReturnToPool();
    }

    void ReturnToPool()
    {
        SceneObject.SetActive(false);
        var box = GetComponent<BoxCollider>();
        if (box is not null) box.Enabled = true;
        Transform.Position = Vector3.Zero;
        var home = CoinManager.Instance;
        if (Alive(home)) Transform.SetParent(home!.Transform, true);
        else Runtime.Destroy(SceneObject);
    }
}

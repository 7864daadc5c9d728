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
        StartRoutine((bob ??= new Bob()).Begin(this, afterAFrame: true));
    }

    // The spin and the bob are reusable objects made with the coin (see OnCloned): a pooled coin
    // that first wakes in a long game allocates nothing.
    Spin? spin;
    Bob? bob;

    IEnumerator Rotate() => (spin ??= new Spin()).Begin(this);

    IEnumerator Bounce() => (bob ??= new Bob()).Begin(this);

    sealed class Spin : IEnumerator
    {
        GoldController coin = null!;

        public object? Current => null;

        public Spin Begin(GoldController coin)
        {
            this.coin = coin;
            return this;
        }

        public bool MoveNext()
        {
            coin.Transform.Rotate(Vector3.UnitY, coin.rotateSpeed, Space.Self);
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    // Up half a unit and back over a second, again and again, until the coin is stopped.
    sealed class Bob : IEnumerator
    {
        const float Cycle = 1f;
        GoldController coin = null!;
        float low, high, from, to, elapsed;
        int half;

        public object? Current => null;

        bool waiting;

        public Bob Begin(GoldController coin, bool afterAFrame = false)
        {
            this.coin = coin;
            half = -1;
            waiting = afterAFrame;
            return this;
        }

        public bool MoveNext()
        {
            if (waiting)
            {
                waiting = false;
                return true;
            }
            var t = coin.Transform;
            while (true)
            {
                if (half < 0 || half > 1)
                {
                    low = t.Position.Y;
                    high = low + 0.5f;
                    half = 0;
                    from = low;
                    to = high;
                    elapsed = 0f;
                }
                if (elapsed < Cycle * 0.5f)
                {
                    if (coin.stop) return false;
                    elapsed += coin.DeltaTime;
                    var p = t.Position;
                    t.Position = new Vector3(p.X, Mathx.Lerp(from, to, elapsed / (Cycle * 0.5f)), p.Z);
                    return true;
                }
                half++;
                from = high;
                to = low;
                elapsed = 0f;
            }
        }

        public void Reset() => throw new NotSupportedException();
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

    // The flight is one reusable object per coin: coins are pooled, so collecting makes nothing new.
    Flight? flight;

    protected override void OnCloned(Component original)
    {
        flight = new Flight();
        spin = new Spin();
        bob = new Bob();
    }

    IEnumerator Up() => (flight ??= new Flight()).Begin(this);

    sealed class Flight : IEnumerator
    {
        const float FlightTime = 1.5f;
        GoldController coin = null!;
        Vector3 start;
        float elapsed;
        bool first;

        public object? Current => null;

        public Flight Begin(GoldController coin)
        {
            this.coin = coin;
            first = true;
            return this;
        }

        public bool MoveNext()
        {
            var t = coin.Transform;
            if (first)
            {
                first = false;
                coin.rotateSpeed = 10f;
                start = t.Position;
                elapsed = 0f;
            }
            if (elapsed < FlightTime * 0.5f)
            {
                elapsed += coin.DeltaTime;
                float f = elapsed / (FlightTime * 0.5f);
                float y = Mathx.Lerp(start.Y, start.Y + 15f, f);
                float x = Mathx.Lerp(start.X, start.X + 6f, f);
                t.Position = new Vector3(x, y, t.Position.Z);
                return true;
            }
            coin.ReturnToPool();
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    void ReturnToPool()
    {
        SceneObject.SetActive(false);
        var box = GetComponent<BoxCollider>();
        if (box is not null) box.Enabled = true;
        Transform.Position = Vector3.Zero;
        var home = CoinManager.Instance;
        if (Alive(home)) Transform.SetParent(home.Transform, true);
        else Runtime.Destroy(SceneObject);
    }
}

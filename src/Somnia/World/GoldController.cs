using System.Collections;
using System.Numerics;
using Somnia.Audio;
using Somnia.Engine.Animation;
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
        StartRoutine((bob ??= new Bob(this)).Begin(afterAFrame: true));
    }

    // The spin and the bob are reusable objects made with the coin (see OnCloned): a pooled coin
    // that first wakes in a long game allocates nothing.
    Spin? spin;
    Bob? bob;

    IEnumerator Rotate() => (spin ??= new Spin()).Begin(this);

    IEnumerator Bounce() => (bob ??= new Bob(this)).Begin();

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

    // Up half a unit and back over a second, again and again, until the coin is stopped: each half
    // is a tween, and each cycle starts from where the coin is.
    sealed class Bob : IEnumerator
    {
        const float Cycle = 1f;
        readonly GoldController coin;
        readonly Tween half = new();
        readonly Action<float> lift;
        readonly Func<bool> stopped;
        float low, high;
        int leg;
        bool waiting;

        public Bob(GoldController coin)
        {
            this.coin = coin;
            lift = Lift;
            stopped = Stopped;
        }

        public object? Current => null;

        public Bob Begin(bool afterAFrame = false)
        {
            leg = -1;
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
            while (true)
            {
                if (leg < 0 || leg > 1)
                {
                    low = coin.Transform.Position.Y;
                    high = low + 0.5f;
                    leg = 0;
                    half.Begin(coin.Runtime, low, high, Cycle * 0.5f, Ease.Linear, lift, stopped);
                }
                if (half.MoveNext()) return true;
                if (coin.stop) return false;
                leg++;
                if (leg == 1) half.Begin(coin.Runtime, high, low, Cycle * 0.5f, Ease.Linear, lift, stopped);
            }
        }

        void Lift(float y)
        {
            var t = coin.Transform;
            var p = t.Position;
            t.Position = new Vector3(p.X, y, p.Z);
        }

        bool Stopped() => coin.stop;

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
        flight = new Flight(this);
        spin = new Spin();
        bob = new Bob(this);
    }

    IEnumerator Up() => (flight ??= new Flight(this)).Begin();

    // Up 15 and along 6 over half the flight time, then back to the pool.
    sealed class Flight
    {
        const float FlightTime = 1.5f;
        readonly GoldController coin;
        readonly Tween tween = new();
        readonly Action<float> fly;
        readonly Action land;
        Vector3 start;

        public Flight(GoldController coin)
        {
            this.coin = coin;
            fly = Fly;
            land = coin.ReturnToPool;
        }

        public Tween Begin()
        {
            coin.rotateSpeed = 10f;
            start = coin.Transform.Position;
            return tween.Begin(coin.Runtime, 0f, 1f, FlightTime * 0.5f, Ease.Linear, fly, done: land);
        }

        void Fly(float f)
        {
            var t = coin.Transform;
            t.Position = new Vector3(Mathx.Lerp(start.X, start.X + 6f, f), Mathx.Lerp(start.Y, start.Y + 15f, f), t.Position.Z);
        }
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

using Somnia.Audio;
using Somnia.Engine.Audio;

namespace Somnia.Content;

/// <summary>
/// Every sound of the game, synthesised once per process from first use and kept: scene reloads
/// and new runtimes reuse the same clips. The clips are handed out while they render on the pool;
/// what first needs a clip's samples waits for that clip alone. Records handed out are always fresh, because the sound
/// manager counts running plays in them.
/// </summary>
public static class GameAudio
{
    /// <summary>How many footstep variants there are.</summary>
    public const int FootstepCount = 4;

    sealed class Bank
    {
        public readonly AudioClip Background, ShopMusic, Wind, ButtonClick, RotateBridge, StopBridge, GiftStretch, GiftBurst,
            EarnCoin, GameOver, PlayerFall, PlayerFall2, Tick, Rewarded, Rewarded2, Rewarded3;
        public readonly AudioClip[] Footsteps;

        public Bank()
        {
            // The tunes (the heavy part) render on the pool each on its own, the rest one after
            // another beside them, the wind first (a scene starts it as it is built): the start's
            // own work still finds the pool free. The bank hands the clips out at once, and only
            // what needs a clip's samples waits for that one. The tunes start when asked (see
            // RenderTunes), or when first needed.
            Background = new AudioClip("background", static () => Task.Run(Music.Background), Synth.Rate);
            ShopMusic = new AudioClip("shopMusic", static () => Task.Run(Music.Shop), Synth.Rate);
            var lane = new Lane();
            Wind = lane.Clip("wind", Music.Wind);
            ButtonClick = lane.Clip("buttonClick", SoundEffects.ButtonClick);
            RotateBridge = lane.Clip("rotateBridge", SoundEffects.Whoosh);
            StopBridge = lane.Clip("stopBridge", SoundEffects.BridgeClick);
            GiftStretch = lane.Clip("giftStretch", SoundEffects.GiftStretch);
            GiftBurst = lane.Clip("giftBurst", SoundEffects.GiftBurst);
            EarnCoin = lane.Clip("earnCoin", SoundEffects.CoinChime);
            GameOver = lane.Clip("gameOver", SoundEffects.GameOver);
            PlayerFall = FallCry(DefaultVoice);
            PlayerFall2 = lane.Clip("playerFall2", SoundEffects.FallEnd);
            Tick = lane.Clip("tick", SoundEffects.Tick);
            Rewarded = lane.Clip("rewarded", SoundEffects.Fanfare);
            Rewarded2 = lane.Clip("rewarded2", SoundEffects.Shimmer);
            Rewarded3 = lane.Clip("rewarded3", SoundEffects.Unlock);
            Footsteps = new AudioClip[FootstepCount];
            for (int i = 0; i < Footsteps.Length; i++)
            {
                int step = i;
                Footsteps[i] = lane.Clip("footstep" + (i + 1), () => SoundEffects.Footstep(step));
            }
        }

        /// <summary>Every clip of the bank, for asking whether all are made.</summary>
        public AudioClip[] Every => every ??= [Background, ShopMusic, Wind, ButtonClick, RotateBridge, StopBridge, GiftStretch, GiftBurst, EarnCoin, GameOver, PlayerFall, PlayerFall2, Tick, Rewarded, Rewarded2, Rewarded3, .. Footsteps];

        AudioClip[]? every;
    }

    static readonly Lazy<Bank> bank = new(static () => new Bank(), LazyThreadSafetyMode.ExecutionAndPublication);
    // Keyed by name too: the first caller must not decide the clip name every later caller traces.
    static readonly Dictionary<(FallVoice, string), AudioClip> cries = new();

    /// <summary>The fall cry the sound manager starts with, before a character brings its own.</summary>
    public static readonly FallVoice DefaultVoice = new(330f, 520f, 900f);

    static AudioClip Clip(string name, float[] samples) => new(name, samples, Synth.Rate);

    static AudioClip Clip(string name, Func<float[]> render) => new(name, Task.Run(render), Synth.Rate);

    /// <summary>Clips rendered on the pool one after another, in the order they are asked for.</summary>
    sealed class Lane
    {
        Task last = Task.CompletedTask;

        public AudioClip Clip(string name, Func<float[]> render)
        {
            // Each waits for the one before, whether that one rendered or failed.
            var next = last.ContinueWith(_ => render(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            last = next;
            return new AudioClip(name, next, Synth.Rate);
        }
    }

    static readonly Lazy<AudioClip> ghost = new(static () => Clip("ghost", SoundEffects.GhostCall()), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The splash's ghost; kept apart from the bank, so the splash never waits for the music.</summary>
    public static AudioClip Ghost => ghost.Value;


    /// <summary>Starts rendering every clip on the pool (hosts call it during the splash so the first tap never waits).</summary>
    public static void Warm()
    {
        var b = bank.Value;
        _ = Ambience.NightClip;
        if (!Volatile.Read(ref tunesLater)) RenderTunes(b);
    }

    static bool tunesLater;

    /// <summary>
    /// Leaves the tunes to <see cref="RenderTunes()"/>: a window's first frame, which has no music
    /// to play, then does not share the machine with them. Clips of a tune asked for sooner render then.
    /// </summary>
    public static void RenderTunesLater() => Volatile.Write(ref tunesLater, true);

    /// <summary>Starts rendering the tunes on the pool, if they are not under way yet.</summary>
    public static void RenderTunes() => RenderTunes(bank.Value);

    static void RenderTunes(Bank b)
    {
        b.Background.Prepare();
        b.ShopMusic.Prepare();
    }

    /// <summary>Whether the sounds are made.</summary>
    public static bool Ready => bank.IsValueCreated && Array.TrueForAll(bank.Value.Every, static c => c.IsReady) && Ambience.NightClip.IsReady;

    public static AudioClip Background => bank.Value.Background;
    public static AudioClip ShopMusic => bank.Value.ShopMusic;

    /// <summary>A seamless loop of night wind for the ambience.</summary>
    public static AudioClip Wind => bank.Value.Wind;

    public static AudioClip ButtonClick => bank.Value.ButtonClick;
    public static AudioClip RotateBridge => bank.Value.RotateBridge;
    public static AudioClip StopBridge => bank.Value.StopBridge;
    public static AudioClip GiftStretch => bank.Value.GiftStretch;
    public static AudioClip GiftBurst => bank.Value.GiftBurst;
    public static AudioClip EarnCoin => bank.Value.EarnCoin;
    public static AudioClip GameOver => bank.Value.GameOver;
    public static AudioClip PlayerFall => bank.Value.PlayerFall;
    public static AudioClip PlayerFall2 => bank.Value.PlayerFall2;
    public static AudioClip Tick => bank.Value.Tick;
    public static AudioClip Rewarded => bank.Value.Rewarded;
    public static AudioClip Rewarded2 => bank.Value.Rewarded2;
    public static AudioClip Rewarded3 => bank.Value.Rewarded3;
    public static IReadOnlyList<AudioClip> Footsteps => bank.Value.Footsteps;

    /// <summary>The fall cry of a voice, rendered once per voice and name.</summary>
    public static AudioClip FallCry(FallVoice voice, string? name = null)
    {
        lock (cries)
        {
            var key = (voice, name ?? "playerFall");
            if (cries.TryGetValue(key, out var clip)) return clip;
            clip = Clip(key.Item2, () => SoundEffects.FallCry(voice));
            cries[key] = clip;
            return clip;
        }
    }

    /// <summary>What a clip is to the player: a one-shot effect, a looping bed of ambience, or music.</summary>
    public enum Role { Effect, Ambience, Music }

    /// <summary>Every clip the game plays, with the volume it plays at (ambience at the level it starts with).</summary>
    public static IReadOnlyList<(AudioClip Clip, float Volume, Role Role)> Catalogue()
    {
        var b = bank.Value;
        var list = new List<(AudioClip, float, Role)>
        {
            (b.Background, 1f, Role.Music), (b.ShopMusic, 1f, Role.Music),
            (b.Wind, WindStartVolume, Role.Ambience), (Ambience.NightClip, NightAirVolume, Role.Ambience),
            (Ghost, GhostVolume, Role.Effect),
        };
        foreach (var clip in new[] { b.ButtonClick, b.RotateBridge, b.StopBridge, b.GiftStretch, b.GiftBurst, b.EarnCoin, b.GameOver, b.PlayerFall, b.PlayerFall2, b.Tick, b.Rewarded, b.Rewarded2, b.Rewarded3 })
            list.Add((clip, 1f, Role.Effect));
        foreach (var step in b.Footsteps) list.Add((step, FootstepVolume, Role.Effect));
        return list;
    }

    /// <summary>Footsteps play a little softer than the other effects.</summary>
    public const float FootstepVolume = 0.5f;
    /// <summary>The wind starts this soft and swells while the walker walks.</summary>
    public const float WindStartVolume = 0.1f;
    /// <summary>The night air stays low under everything.</summary>
    public const float NightAirVolume = 0.35f;
    /// <summary>The splash's ghost.</summary>
    public const float GhostVolume = 0.8f;

    /// <summary>Gives a sound manager a fresh record for every sound it plays.</summary>
    public static void AssignTo(SoundManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var b = bank.Value;
        manager.background = new Sound(b.Background);
        manager.shopMusic = new Sound(b.ShopMusic);
        manager.buttonClick = new Sound(b.ButtonClick);
        manager.rotateBridge = new Sound(b.RotateBridge);
        manager.stopBridge = new Sound(b.StopBridge);
        manager.giftStretch = new Sound(b.GiftStretch);
        manager.giftBurst = new Sound(b.GiftBurst);
        manager.earnCoin = new Sound(b.EarnCoin);
        manager.gameOver = new Sound(b.GameOver);
        manager.playerFall = new Sound(b.PlayerFall);
        manager.playerFall2 = new Sound(b.PlayerFall2);
        manager.tick = new Sound(b.Tick);
        manager.rewarded = new Sound(b.Rewarded);
        manager.rewarded2 = new Sound(b.Rewarded2);
        manager.rewarded3 = new Sound(b.Rewarded3);
        var steps = new Sound[b.Footsteps.Length];
        for (int i = 0; i < steps.Length; i++) steps[i] = new Sound(b.Footsteps[i]);
        manager.footstepSounds = steps;
    }
}

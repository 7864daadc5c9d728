using System.Collections;
using Somnia.Engine.Audio;
using Somnia.Engine.Core;
using Somnia.Progression;

namespace Somnia.Audio;

/// <summary>
/// Owns the game's sound: one audio source on its own object plays the music and every effect,
/// the player's source is muted with it, and the mute and music switches are stored. Lives across
/// scene loads; a second one removes its own object.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public const string MUTE_PREF_KEY = "MutePreference";
    public const string MUSIC_PREF_KEY = "MusicPreference";
    public const int MUTED = 1;
    public const int UN_MUTED = 0;
    public const int MUSIC_OFF = 0;
    public const int MUSIC_ON = 1;
    // The volume levels beside the switches, in percent, in steps of VOLUME_STEP; the switches keep their meaning.
    public const string SOUND_VOLUME_KEY = "SoundVolume";
    public const string MUSIC_VOLUME_KEY = "MusicVolume";
    public const int FULL_VOLUME = 100;
    public const int VOLUME_STEP = 10;

    /// <summary>Share of a clip's length after which a play no longer counts as overlapping.</summary>
    const float ReleaseFraction = 0.7f;

    static readonly InstanceSlot<SoundManager> instance = new();

    public static SoundManager? Instance => instance.Current;

    /// <summary>Raised by <see cref="ToggleMute"/> with the new state.</summary>
    public static event Action<bool>? MuteStatusChanged
    {
        add => muteStatusChangedHandlers.Add(value);
        remove => muteStatusChangedHandlers.Remove(value);
    }

    static readonly RuntimeEvent<Action<bool>> muteStatusChangedHandlers = new();

    /// <summary>Raised by <see cref="ToggleMusic"/> with the new state.</summary>
    public static event Action<bool>? MusicStatusChanged
    {
        add => musicStatusChangedHandlers.Add(value);
        remove => musicStatusChangedHandlers.Remove(value);
    }

    static readonly RuntimeEvent<Action<bool>> musicStatusChangedHandlers = new();

    /// <summary>Most plays of one record that may overlap.</summary>
    public int maxSimultaneousSounds = 7;

    public Sound background = new();
    public Sound shopMusic = new();
    public Sound buttonClick = new();
    public Sound rotateBridge = new();
    public Sound stopBridge = new();
    public Sound giftStretch = new();
    public Sound giftBurst = new();
    public Sound earnCoin = new();
    public Sound gameOver = new();
    public Sound playerFall = new();
    public Sound playerFall2 = new();
    public Character? playerChar;
    public Sound[] footstepSounds = Array.Empty<Sound>();
    public Sound tick = new();
    public Sound rewarded = new();
    public Sound rewarded2 = new();
    public Sound rewarded3 = new();

    /// <summary>Plays the music and every effect; the one on this object.</summary>
    public AudioSource? audioSource;

    /// <summary>The player's own source, looked up each frame while missing.</summary>
    public AudioSource? playerAudioSource;

    public PlayingState musicState = PlayingState.Stopped;

    // Records whose play has started and not yet been released, so a manager torn down mid-play
    // leaves no counter raised on a record that outlives it (character templates do).
    readonly List<Sound> playing = new(16);

    protected override void Awake()
    {
        if (!instance.Claim(this)) return;
        StockPlays();
        ApplyStoredVolumes(Runtime);
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance.Of(Runtime), this)) return;
        audioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        audioSource.IsMusic = true;
        SetMute(IsMuted());
    }

    protected override void Update()
    {
        if (!Alive(playerAudioSource)) ApplyRootObject();
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < playing.Count; i++)
            if (playing[i].simultaneousPlayCount > 0) playing[i].simultaneousPlayCount--;
        playing.Clear();
    }

    /// <summary>The source every play goes through; found on demand for calls that come before Start.</summary>
    AudioSource? Source
    {
        get
        {
            if (!Alive(audioSource) && !IsDestroyed) audioSource = GetComponent<AudioSource>();
            return Alive(audioSource) ? audioSource : null;
        }
    }

    /// <summary>
    /// Plays <paramref name="sound"/> once over whatever plays, unless <see cref="maxSimultaneousSounds"/>
    /// copies of it already overlap. The clip has started (or been refused) when this returns.
    /// </summary>
    public void PlaySound(Sound? sound, bool autoScaleVolume = true, float maxVolumeScale = 1f)
    {
        if (sound?.clip is null) return;
        // Plays come from a small pool of reusable routines: an effect in steady play makes nothing new.
        LimitedPlay? play = null;
        for (int i = 0; i < plays.Count; i++)
            if (!plays[i].routine.IsRunning) { play = plays[i]; break; }
        if (play is null) plays.Add(play = new LimitedPlay());
        play.routine = StartRoutine(play.Begin(this, sound, autoScaleVolume, maxVolumeScale));
    }

    readonly List<LimitedPlay> plays = new(8);

    protected override void OnCloned(Component original) => plays.Clear();

    void StockPlays()
    {
        // As many as can sound at once, made up front.
        while (plays.Count < 2 * maxSimultaneousSounds) plays.Add(new LimitedPlay());
    }

    // CRPlaySound as a reusable object; the two must stay in step.
    sealed class LimitedPlay : IEnumerator
    {
        public RoutineHandle routine;
        readonly WaitSeconds wait = new(0f);
        SoundManager m = null!;
        Sound sound = null!;
        bool autoScale;
        float maxScale;
        int step;

        public object? Current => step == 1 ? wait : null;

        public LimitedPlay Begin(SoundManager m, Sound sound, bool autoScale, float maxScale)
        {
            this.m = m;
            this.sound = sound;
            this.autoScale = autoScale;
            this.maxScale = maxScale;
            step = 0;
            return this;
        }

        public bool MoveNext()
        {
            if (step == 0)
            {
                var clip = sound.clip;
                if (clip is null || sound.simultaneousPlayCount >= m.maxSimultaneousSounds) return false;
                sound.simultaneousPlayCount++;
                m.playing.Add(sound);
                float volumeScale = maxScale;
                if (autoScale) volumeScale /= sound.simultaneousPlayCount;
                m.Source?.PlayOneShot(clip, volumeScale);
                wait.Seconds = ReleaseFraction * clip.Length;
                step = 1;
                return true;
            }
            if (step == 1)
            {
                step = 2;
                // A manager destroyed meanwhile has already released it.
                if (m.playing.Remove(sound)) sound.simultaneousPlayCount--;
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>The limited play as a routine, not started; run it on this manager.</summary>
    public IEnumerator CRPlaySound(Sound? sound, bool autoScaleVolume = true, float maxVolumeScale = 1f)
    {
        var clip = sound?.clip;
        if (sound is null || clip is null) yield break;
        if (sound.simultaneousPlayCount >= maxSimultaneousSounds) yield break;

        sound.simultaneousPlayCount++;
        playing.Add(sound);
        float volumeScale = maxVolumeScale;
        if (autoScaleVolume) volumeScale /= sound.simultaneousPlayCount;
        Source?.PlayOneShot(clip, volumeScale);

        yield return new WaitSeconds(ReleaseFraction * clip.Length);

        // A manager destroyed meanwhile has already released it.
        if (playing.Remove(sound)) sound.simultaneousPlayCount--;
    }

    /// <summary>Plays <paramref name="music"/> on the source, unless music is switched off.</summary>
    public void PlayMusic(Sound? music, bool loop = true)
    {
        if (IsMusicOff()) return;
        var src = Source;
        if (music?.clip is null || src is null) return;
        src.Clip = music.clip;
        src.Loop = loop;
        src.Play();
        musicState = PlayingState.Playing;
    }

    public void PauseMusic()
    {
        if (musicState != PlayingState.Playing) return;
        Source?.Pause();
        musicState = PlayingState.Paused;
    }

    public void ResumeMusic()
    {
        if (musicState != PlayingState.Paused) return;
        Source?.UnPause();
        musicState = PlayingState.Playing;
    }

    public void StopMusic()
    {
        Source?.Stop();
        musicState = PlayingState.Stopped;
    }

    /// <summary>The stored sound (effects) volume, 0 to 100 in steps of 10; full when missing.</summary>
    public int GetSoundVolume() => StoredVolume(Runtime, SOUND_VOLUME_KEY);

    /// <summary>The stored music volume, 0 to 100 in steps of 10; full when missing.</summary>
    public int GetMusicVolume() => StoredVolume(Runtime, MUSIC_VOLUME_KEY);

    /// <summary>Stores the sound volume (snapped to a step) and applies it to every effect from now on.</summary>
    public void SetSoundVolume(int percent)
    {
        Runtime.Settings.SetInt(SOUND_VOLUME_KEY, Snap(percent));
        ApplyStoredVolumes(Runtime);
    }

    /// <summary>Stores the music volume (snapped to a step) and applies it to the music as it plays.</summary>
    public void SetMusicVolume(int percent)
    {
        Runtime.Settings.SetInt(MUSIC_VOLUME_KEY, Snap(percent));
        ApplyStoredVolumes(Runtime);
    }

    /// <summary>Sets the runtime's mix from the stored volumes (scenes without a sound manager call it too).</summary>
    public static void ApplyStoredVolumes(Runtime rt)
    {
        rt.AudioMix.Effects = StoredVolume(rt, SOUND_VOLUME_KEY) / (float)FULL_VOLUME;
        rt.AudioMix.Music = StoredVolume(rt, MUSIC_VOLUME_KEY) / (float)FULL_VOLUME;
    }

    // A damaged or hand-edited value still reads as a level the slider can show.
    static int StoredVolume(Runtime rt, string key) => Snap(rt.Settings.GetInt(key, FULL_VOLUME));

    static int Snap(int percent) => Math.Clamp((int)MathF.Round(percent / (float)VOLUME_STEP) * VOLUME_STEP, 0, FULL_VOLUME);

    /// <summary>Only a stored 1 mutes; anything else is the default, sound on.</summary>
    public bool IsMuted() => IsMuted(Runtime);

    /// <summary>The stored sound switch, for scenes with no sound manager of their own.</summary>
    public static bool IsMuted(Runtime rt) => rt.Settings.GetInt(MUTE_PREF_KEY, UN_MUTED) == MUTED;

    /// <summary>Only a stored 0 switches music off; anything else is the default, music on.</summary>
    public bool IsMusicOff() => Runtime.Settings.GetInt(MUSIC_PREF_KEY, MUSIC_ON) == MUSIC_OFF;

    /// <summary>Mutes or unmutes both sources; the stored switch is left alone.</summary>
    public void SetMute(bool isMuted)
    {
        var src = Source;
        if (src is not null) src.Mute = isMuted;
        if (Alive(playerAudioSource)) playerAudioSource.Mute = isMuted;
    }

    public void ToggleMute()
    {
        bool nowMuted;
        if (IsMuted())
        {
            Runtime.Settings.SetInt(MUTE_PREF_KEY, UN_MUTED);
            nowMuted = false;
        }
        else
        {
            Runtime.Settings.SetInt(MUTE_PREF_KEY, MUTED);
            nowMuted = true;
        }
        muteStatusChangedHandlers.Of(Runtime)?.Invoke(nowMuted);
        SetMute(nowMuted);
    }

    /// <summary>Pauses or resumes the music with the switch; music that was stopped waits for the next <see cref="PlayMusic"/>.</summary>
    public void ToggleMusic()
    {
        if (IsMusicOff())
        {
            Runtime.Settings.SetInt(MUSIC_PREF_KEY, MUSIC_ON);
            if (musicState == PlayingState.Paused) ResumeMusic();
            musicStatusChangedHandlers.Of(Runtime)?.Invoke(true);
        }
        else
        {
            Runtime.Settings.SetInt(MUSIC_PREF_KEY, MUSIC_OFF);
            if (musicState == PlayingState.Playing) PauseMusic();
            musicStatusChangedHandlers.Of(Runtime)?.Invoke(false);
        }
    }

    /// <summary>One of <see cref="footstepSounds"/>, uniformly; null when there are none.</summary>
    public Sound? GetRandomSound()
    {
        var steps = footstepSounds;
        if (steps is null || steps.Length == 0) return null;
        return steps[Runtime.Random.Range(0, steps.Length)];
    }

    /// <summary>Takes the fall cry of the character in the scene (called by name after the player starts).</summary>
    public void FindCharacterClassAndSetSound()
    {
        var character = Runtime.FindFirst<Character>();
        if (character is null) return;
        playerChar = character;
        if (character.playerFallSound?.clip is not null) playerFall = character.playerFallSound;
    }

    /// <summary>Takes the audio source of the object tagged "Root" as the player's source.</summary>
    public void ApplyRootObject()
    {
        var root = Runtime.FindWithTag("Root");
        var found = root?.GetComponent<AudioSource>();
        if (found is null) return;
        playerAudioSource = found;
        // A source found while muted must not sound until the next toggle.
        playerAudioSource.Mute = IsMuted();
    }
}

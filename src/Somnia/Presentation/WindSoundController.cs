using Somnia.Audio;
using Somnia.Content;
using Somnia.Engine.Audio;
using Somnia.Engine.Core;
using Somnia.Game;
using Somnia.World;

namespace Somnia.Presentation;

/// <summary>
/// The night's ambience: the wind on the walker's own audio source swells slowly while it walks
/// (from 0.1 to full over three minutes), and both it and this object's sound fall silent with the
/// game's sound. After a mute the wind starts again from nothing.
/// </summary>
public sealed class WindSoundController : Behaviour
{
    /// <summary>Volume gained per second of walking.</summary>
    public const float Climb = 0.005f;

    AudioSource? windAudioSrc;
    AudioSource? audioSrc;
    GameManager? gameMan;
    SoundManager? soundMan;
    PlayerController? player;

    protected override void Start()
    {
        var walker = Runtime.FindWithTag(PlayerController.PlayerTag);
        windAudioSrc = walker?.GetComponent<AudioSource>();
        player = walker?.GetComponent<PlayerController>();
        audioSrc = GetComponent<AudioSource>();
        if (windAudioSrc is not null) windAudioSrc.Volume = GameAudio.WindStartVolume;
        gameMan = Runtime.FindFirst<GameManager>();
        soundMan = Runtime.FindFirst<SoundManager>();
    }

    protected override void Update()
    {
        var wind = Alive(windAudioSrc) ? windAudioSrc : null;
        if (Alive(soundMan) && soundMan!.audioSource is { Mute: true })
        {
            if (wind is not null) wind.Volume = 0f;
            if (Alive(audioSrc)) audioSrc!.Mute = true;
            return;
        }
        if (Alive(audioSrc)) audioSrc!.Mute = false;
        if (wind is null || wind.Volume == 1f) return;
        if (Alive(gameMan) && gameMan!.gameOver) return;
        if (!Alive(player) || !player!.isRunning) return;
        // The source caps its volume at 1.
        wind.Volume = MathF.Min(1f, wind.Volume + DeltaTime * Climb);
    }
}

using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Somnia.Engine.Audio;

namespace Somnia.Desktop.Audio;

/// <summary>
/// Sound through raylib. One-shots play on aliases of one loaded sound per clip, so the same clip
/// overlaps itself, each play with its own volume and the source's pitch at that moment. A source's
/// main clip plays as a music stream (looping or not) that can pause, resume and stop and follows the
/// source's volume (with the mix's music or effects level), pitch and mute every frame. Without a sound device nothing plays and nothing fails.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    const int MaxVoicesPerClip = 12;
    const int StreamBufferFrames = 16384;

    /// <summary>
    /// The voice pool of one clip. Voices[0] is Base itself and the later entries are aliases that
    /// share its sample data, so Base has to outlive them.
    /// </summary>
    sealed class ClipSounds
    {
        public Sound Base;
        public readonly List<Sound> Voices = new();
        /// <summary>
        /// Index of the voice to take over when the pool is full; it runs from 0 to 11 and wraps.
        /// </summary>
        public int Next;
    }

    /// <summary>
    /// The stream of one source, together with the settings last sent to raylib, so that Follow can
    /// skip calls that would change nothing.
    /// </summary>
    sealed class Track
    {
        public AudioClip? Clip;
        public Music Music;
        /// <summary>
        /// -1 means "not sent yet": Follow only produces volumes from 0 to 1 and pitches from 0.01
        /// up, so the first comparison always differs.
        /// </summary>
        public float Volume = -1, Pitch = -1;
        public bool Loop;
        /// <summary>
        /// True from Play until Stop. Pausing leaves it set, which is how UnPause knows there is
        /// something to resume.
        /// </summary>
        public bool Started;
    }

    readonly Dictionary<int, ClipSounds> sounds = new();
    /// <summary>
    /// WAV images by clip id, shared by all sources that play the clip and freed only in Dispose,
    /// since a live stream may still be reading them.
    /// </summary>
    readonly Dictionary<int, nint> wavFiles = new();
    /// <summary>
    /// Keyed by object identity, so two sources never share a track, whatever equality the type
    /// defines.
    /// </summary>
    readonly Dictionary<AudioSource, Track> tracks = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list for Update, kept as a field so that no new list is needed each frame.
    /// </summary>
    readonly List<AudioSource> gone = new();

    RaylibAudioBackend(bool ready) => Ready = ready;

    /// <summary>False when no sound device could be opened: every call is then a quiet no-op.</summary>
    public bool Ready { get; }

    /// <summary>Opens the sound device. Raylib's own complaints are held back; the caller logs one warning when not <see cref="Ready"/>.</summary>
    public static RaylibAudioBackend Open()
    {
        bool ready;
        Host.RaylibLog.Quiet = true;
        try
        {
            QuietAlsa();
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
            // Music and loops are streams the frame loop refills: give each half of a stream's buffer
            // more time than a slow frame, so a machine drawing at 5 frames a second still plays them whole.
            if (ready)
            {
                Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
                Interlocked.Exchange(ref framesMixed, 0);
                Raylib.AttachAudioMixedProcessor(&CountMixed);
            }
        }
        catch (Exception)
        {
            ready = false;
        }
        finally
        {
            Host.RaylibLog.Quiet = false;
        }
        return new RaylibAudioBackend(ready);
    }

    // The device mixes on a thread of its own, one piece of output at a time: the frames it has
    // mixed so far are where a sound started now begins in its output. Raylib has one device per
    // process, so the count is too.
    static long framesMixed;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void CountMixed(void* buffer, uint frames) => Interlocked.Add(ref framesMixed, frames);

    /// <summary>
    /// Frames the device has mixed since it opened, at its own rate; null without a device. A sound
    /// started now begins at this frame of the output, or at the start of the next piece mixed.
    /// </summary>
    public long? FramesMixed => Ready ? Interlocked.Read(ref framesMixed) : null;

    // ALSA prints a page of complaints to standard error when there is no sound card; the host says it in one line.
    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A missing library or export just leaves the messages on. The library handle is not
        // freed, so the library that holds the handler stays loaded.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib) || !NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&IgnoreAlsa);
    }

    /// <summary>
    /// Called from native code through a function pointer; C# code cannot call it directly, and no
    /// exception may leave it.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void IgnoreAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (!Ready || source.Mute || clip.Samples.Length == 0) return;
        var cs = SoundsOf(clip);
        Sound voice = default;
        bool found = false;
        for (int i = 0; i < cs.Voices.Count; i++)
        {
            if (Raylib.IsSoundPlaying(cs.Voices[i])) continue;
            voice = cs.Voices[i];
            found = true;
            break;
        }
        if (!found)
        {
            if (cs.Voices.Count < MaxVoicesPerClip)
            {
                voice = cs.Voices.Count == 0 ? cs.Base : Raylib.LoadSoundAlias(cs.Base);
                cs.Voices.Add(voice);
            }
            else
            {
                // Every voice busy: the oldest gives way.
                voice = cs.Voices[cs.Next];
                cs.Next = (cs.Next + 1) % cs.Voices.Count;
            }
        }
        Raylib.SetSoundVolume(voice, source.OneShotVolume(volumeScale));
        Raylib.SetSoundPitch(voice, MathF.Max(0.01f, source.Pitch));
        Raylib.PlaySound(voice);
    }

    public void Play(AudioSource source)
    {
        if (!Ready || source.Clip is null || source.Clip.Samples.Length == 0) return;
        if (!tracks.TryGetValue(source, out var t)) tracks[source] = t = new Track();
        if (!ReferenceEquals(t.Clip, source.Clip))
        {
            if (t.Clip is not null) Raylib.UnloadMusicStream(t.Music);
            t.Clip = source.Clip;
            var (data, size) = WavOf(source.Clip);
            using var type = new Rendering.Utf8Name(".wav");
            t.Music = Raylib.LoadMusicStreamFromMemory(type.Pointer, (byte*)data, size);
            t.Volume = t.Pitch = -1;
        }
        Follow(source, t);
        Raylib.StopMusicStream(t.Music);
        Raylib.PlayMusicStream(t.Music);
        // Fill the stream now: it sounds from this call, not from the next frame (the first one can be seconds away).
        Raylib.UpdateMusicStream(t.Music);
        t.Started = true;
    }

    public void Pause(AudioSource source)
    {
        if (tracks.TryGetValue(source, out var t) && t.Started) Raylib.PauseMusicStream(t.Music);
    }

    public void UnPause(AudioSource source)
    {
        if (tracks.TryGetValue(source, out var t) && t.Started) Raylib.ResumeMusicStream(t.Music);
    }

    public void Stop(AudioSource source)
    {
        // Keeps the track and its loaded stream for the next Play; clearing Started makes Update,
        // Pause and UnPause pass over it.
        if (!tracks.TryGetValue(source, out var t) || !t.Started) return;
        Raylib.StopMusicStream(t.Music);
        t.Started = false;
    }

    /// <summary>
    /// Null means there is no device to ask, while false means the source has no started track or
    /// raylib reports it as not playing.
    /// </summary>
    public bool? IsPlaying(AudioSource source)
    {
        if (!Ready) return null;
        if (!tracks.TryGetValue(source, out var t) || !t.Started) return false;
        return Raylib.IsMusicStreamPlaying(t.Music);
    }

    public void Update(IReadOnlyList<AudioSource> sources)
    {
        if (!Ready || tracks.Count == 0) return;
        foreach (var (source, t) in tracks)
        {
            // Destroyed sources are only noted here and are removed after the walk over the
            // dictionary has ended.
            if (source.IsDestroyed) { gone.Add(source); continue; }
            if (!t.Started) continue;
            Follow(source, t);
            // Refills the stream's buffers with newly decoded sound; without this call each frame
            // the music would run dry.
            Raylib.UpdateMusicStream(t.Music);
        }
        foreach (var s in gone)
        {
            var t = tracks[s];
            if (t.Clip is not null) Raylib.UnloadMusicStream(t.Music);
            tracks.Remove(s);
        }
        gone.Clear();
    }

    static void Follow(AudioSource s, Track t)
    {
        float v = s.Mute ? 0f : s.ClipVolume;
        if (v != t.Volume) { Raylib.SetMusicVolume(t.Music, v); t.Volume = v; }
        float p = MathF.Max(0.01f, s.Pitch);
        if (p != t.Pitch) { Raylib.SetMusicPitch(t.Music, p); t.Pitch = p; }
        if (s.Loop != t.Loop || !t.Started) { t.Music.Looping = s.Loop; t.Loop = s.Loop; }
    }

    /// <summary>
    /// Converts and loads a clip on its first use and finds it by id afterwards, so samples changed
    /// later under the same id are not picked up.
    /// </summary>
    ClipSounds SoundsOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip.Id, out var cs)) return cs;
        var pcm = Pcm16(clip.Samples);
        // The array is pinned only for the load, which is enough because raylib copies the samples
        // into its own buffer.
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            cs = new ClipSounds { Base = Raylib.LoadSoundFromWave(wave) };
        }
        sounds[clip.Id] = cs;
        return cs;
    }

    static short[] Pcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        // The clamp keeps the product within a short: 1.5 becomes 32767 instead of overflowing, -1
        // becomes -32767, and 0.5 becomes 16383 because the cast drops the fraction.
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(System.Math.Clamp(samples[i], -1f, 1f) * 32767f);
        return pcm;
    }

    // A WAV file in native memory for the music decoder, which reads it for as long as the stream lives.
    (nint Data, int Size) WavOf(AudioClip clip)
    {
        // A 44-byte header plus two bytes per sample: 44,100 samples make 88,244 bytes. A cached
        // file's size is worked out again from the clip, so its sample count must not change once
        // it has been played.
        int size = 44 + clip.Samples.Length * 2;
        if (wavFiles.TryGetValue(clip.Id, out var existing)) return (existing, size);
        var mem = (byte*)NativeMemory.Alloc((nuint)size);
        var span = new Span<byte>(mem, size);
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first eight bytes, the tag and this field itself: 88,236
        // for a file of 88,244.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], size - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        // Bytes per second: one channel of two bytes per sample, so 44,100 Hz gives 88,200. It
        // must change together with the channel and bit-depth fields around it.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], clip.Samples.Length * 2);
        var samples = clip.Samples;
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)(System.Math.Clamp(samples[i], -1f, 1f) * 32767f));
        wavFiles[clip.Id] = (nint)mem;
        return ((nint)mem, size);
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var t in tracks.Values)
            if (t.Clip is not null) Raylib.UnloadMusicStream(t.Music);
        tracks.Clear();
        foreach (var cs in sounds.Values)
        {
            for (int i = 1; i < cs.Voices.Count; i++) Raylib.UnloadSoundAlias(cs.Voices[i]);
            Raylib.UnloadSound(cs.Base);
        }
        sounds.Clear();
        foreach (var mem in wavFiles.Values) NativeMemory.Free((void*)mem);
        wavFiles.Clear();
        Raylib.DetachAudioMixedProcessor(&CountMixed);
        Raylib.CloseAudioDevice();
    }
}

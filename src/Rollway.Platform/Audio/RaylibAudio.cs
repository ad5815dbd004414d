using System.Runtime.InteropServices;
using Raylib_cs;
using Rollway.Engine;
using Rollway.Engine.Audio;
using Rollway.Engine.Diagnostics;

namespace Rollway.Platform.Audio;

/// <summary>
/// Plays the engine's audio model on the sound device. Each voice of each enabled source (the main clip or a
/// one-shot) becomes a raylib sound alias of its clip's sound, so one-shots of one clip overlap; streamed sources
/// become music streams whose file bytes live in native memory for as long as the stream does (raylib keeps the
/// pointer). Volume, pitch, pause and loop restarts follow the model every frame. With no sound device the game
/// runs silent: this is said once in the log and the model goes on without it.
/// </summary>
public sealed unsafe class RaylibAudio : IDisposable
{
    private readonly Logger log;
    private readonly Dictionary<AudioClip, Sound> sounds = [];
    private readonly Dictionary<AudioClip, byte[]> encoded = [];
    private readonly Stack<Playing> spare = new();
    private readonly Dictionary<long, Playing> playing = [];
    private readonly HashSet<long> alive = [];
    private readonly List<long> ended = [];
    private bool initialised;
    private bool disposed;

    public RaylibAudio(Logger log)
    {
        this.log = log;
    }

    /// <summary>True once a sound device is open.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Opens the sound device (no window needed). Safe to call again; a missing device is reported once.</summary>
    public void Init()
    {
        if (initialised)
        {
            return;
        }

        initialised = true;
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (IsReady)
        {
            log.Info("Audio: sound device ready.");
        }
        else
        {
            log.Warning("Audio: no sound device could be opened; the game runs silent.");
        }
    }

    /// <summary>Mirrors the model onto the device; call once per frame after the game's updates.</summary>
    public void Update(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ObjectDisposedException.ThrowIf(disposed, this);
        var system = AudioSystem.Of(engine);
        system.DeviceAvailable = IsReady;
        if (!IsReady)
        {
            return;
        }

        alive.Clear();
        foreach (var source in system.Sources)
        {
            foreach (var voice in source.Voices)
            {
                alive.Add(voice.Id);
                if (!playing.TryGetValue(voice.Id, out var p))
                {
                    p = Start(source, voice);
                    playing[voice.Id] = p;
                }

                Sync(source, voice, p);
            }
        }

        // Gathered into a kept list, not a query: this runs every frame and a frame allocates nothing.
        ended.Clear();
        foreach (var id in playing.Keys)
        {
            if (!alive.Contains(id))
            {
                ended.Add(id);
            }
        }

        foreach (var id in ended)
        {
            var p = playing[id];
            Release(p);
            playing.Remove(id);
            spare.Push(p);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var p in playing.Values)
        {
            Release(p);
        }

        playing.Clear();
        if (IsReady)
        {
            foreach (var s in sounds.Values)
            {
                Raylib.UnloadSound(s);
            }

            Raylib.CloseAudioDevice();
        }

        sounds.Clear();
        IsReady = false;
    }

    private Playing Start(AudioSource source, AudioVoice voice)
    {
        // Kept and reused, as the clips' file bytes are: starting a sound in play allocates nothing.
        var p = spare.TryPop(out var reused) ? reused : new Playing();
        p.Loops = voice.Loops;
        p.Paused = false;
        p.IsMusic = false;
        if (source.streamed && !voice.IsOneShot)
        {
            if (!encoded.TryGetValue(voice.Clip, out var bytes))
            {
                bytes = WavEncoder.ToPcm16(voice.Clip);
                encoded[voice.Clip] = bytes;
            }

            p.Native = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(p.Native, bytes.Length));
            p.Extension = (sbyte*)Marshal.StringToHGlobalAnsi(".wav");
            p.Music = Raylib.LoadMusicStreamFromMemory(p.Extension, p.Native, bytes.Length);
            p.Music.Looping = source.loop;
            p.IsMusic = true;
            Raylib.PlayMusicStream(p.Music);
            if (voice.Position > 0f)
            {
                Raylib.SeekMusicStream(p.Music, voice.Position);
            }
        }
        else
        {
            p.Sound = Raylib.LoadSoundAlias(BaseSound(voice.Clip));
            Raylib.PlaySound(p.Sound);
        }

        return p;
    }

    private static void Sync(AudioSource source, AudioVoice voice, Playing p)
    {
        float volume = source.EffectiveVolume(voice);
        bool paused = source.EffectivePaused;
        if (p.IsMusic)
        {
            Raylib.SetMusicVolume(p.Music, volume);
            Raylib.SetMusicPitch(p.Music, MathF.Max(source.pitch, 0.01f));
            if (paused != p.Paused)
            {
                if (paused)
                {
                    Raylib.PauseMusicStream(p.Music);
                }
                else
                {
                    Raylib.ResumeMusicStream(p.Music);
                }
            }

            p.Paused = paused;
            Raylib.UpdateMusicStream(p.Music);
            return;
        }

        Raylib.SetSoundVolume(p.Sound, volume);
        Raylib.SetSoundPitch(p.Sound, MathF.Max(source.pitch, 0.01f));
        if (voice.Loops != p.Loops)
        {
            // A looping clip wrapped in the model: start the device sound over so the two stay in step.
            p.Loops = voice.Loops;
            Raylib.PlaySound(p.Sound);
        }

        if (paused != p.Paused)
        {
            if (paused)
            {
                Raylib.PauseSound(p.Sound);
            }
            else
            {
                Raylib.ResumeSound(p.Sound);
            }
        }

        p.Paused = paused;
    }

    private Sound BaseSound(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out var s))
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", WavEncoder.ToPcm16(clip));
            s = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            sounds[clip] = s;
        }

        return s;
    }

    private static void Release(Playing p)
    {
        if (p.IsMusic)
        {
            Raylib.StopMusicStream(p.Music);
            Raylib.UnloadMusicStream(p.Music);
            NativeMemory.Free(p.Native);
            Marshal.FreeHGlobal((nint)p.Extension);
            p.Native = null;
            return;
        }

        Raylib.StopSound(p.Sound);
        Raylib.UnloadSoundAlias(p.Sound);
    }

    private sealed class Playing
    {
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
        public byte* Native;
        public sbyte* Extension;
        public int Loops;
        public bool Paused;
    }
}

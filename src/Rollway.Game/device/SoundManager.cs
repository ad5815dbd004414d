using System.Numerics;
using System.Reflection;
using Rollway.Engine;
using Rollway.Engine.Audio;

namespace com.qev.game;

/// <summary>
/// The game's named sounds and the player's music and sound switches. A play counts against its sound's limit of
/// simultaneous plays until 0.7 of its clip's length (game time) has passed. The clips are made in code at start
/// (<see cref="SoundBank"/>, off the main thread) and given to every named sound the scene left without one; the
/// music is the tune of the current level's world, changed when play moves on to another world.
/// </summary>
public class SoundManager : SceneSingleton<SoundManager>
{
    /// <summary>One named sound and how many plays of it are counted right now.</summary>
    public sealed class Sound
    {
        public AudioClip? clip;
        public int simultaneousPlayCount;
    }

    /// <summary>Raised when the music switch changes, with whether it is now on.</summary>
    public static event Action<bool> MusicStatusChanged = delegate { };

    /// <summary>Raised when the sound switch changes, with whether it is now on.</summary>
    public static event Action<bool> SoundStatusChanged = delegate { };

    /// <summary>How far from the ball, in units, a sound fades to silence.</summary>
    private const float HearingDistance = 15f;

    public int maxSimultaneousSounds = 7;
    public Sound background = new();
    public Sound button = new();
    public Sound coin = new();
    public Sound gameOver = new();
    public Sound tick = new();
    public Sound rewarded = new();
    public Sound unlock = new();
    public Sound jump = new();
    public Sound score = new();
    public Sound rollingBall_01 = new();
    public Sound rollingBall_02 = new();
    public Sound collide_Box = new();
    public Sound collide_Metal = new();
    public Sound explode = new();
    public Sound waterSplash = new();
    public Sound lavaSplash = new();
    public Sound AddKey = new();
    public Sound OpenChest = new();
    public Sound chestLocked = new();

    /// <summary>The ball changing form.</summary>
    public Sound changeForm = new();
    public AudioSource? bgmSource;
    public AudioSource? sfxSource;

    /// <summary>Effects flagged as special; ordinary effects play on <see cref="sfxSource"/> when it is missing.</summary>
    public AudioSource? specialSfxSource;

    /// <summary>The ball's rolling sound, played and shaped by the ball itself.</summary>
    public AudioSource? rollfxSource;

    private static readonly FieldInfo[] SoundFields = typeof(SoundManager).GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(Sound)).ToArray();

    private readonly StoredInt musicSwitch = new("MUSIC");
    private readonly StoredInt soundSwitch = new("SOUND");

    // The plays being counted, as (sound, game time its count ends); sized for every sound at its limit.
    private readonly List<(Sound Sound, double Until)> counted = new(64);
    private bool paused;
    private Task<SoundBank>? bankJob;
    private SoundBank? bank;
    private int musicWorld = -1;
    private Sound? requestedMusic;
    private LevelManager? levels;
    private bool requestedLoop;

    /// <summary>The player switched music off ("MUSIC" is 0).</summary>
    public bool isMusicOff => musicSwitch.Get(Engine.Prefs, 1) == 0;

    /// <summary>The player switched effects off ("SOUND" is 0).</summary>
    public bool isSoundOff => soundSwitch.Get(Engine.Prefs, 1) == 0;

    /// <summary>All sources paused (the pause menu).</summary>
    public bool pause
    {
        get => paused;
        set
        {
            paused = value;
            Hold(bgmSource, value);
            Hold(sfxSource, value);
            Hold(specialSfxSource, value);
            Hold(rollfxSource, value);
        }
    }

    public void SetMusicOn(bool isOn)
    {
        bool changed = isMusicOff == isOn;
        musicSwitch.Set(Engine.Prefs, isOn ? 1 : 0, save: false);
        if (bgmSource != null)
        {
            bgmSource.mute = !isOn;
            if (isOn && !bgmSource.isPlaying && bgmSource.clip != null)
            {
                bgmSource.Play();
            }
        }

        if (changed)
        {
            MusicStatusChanged(isOn);
        }
    }

    public void SetSoundOn(bool isOn)
    {
        bool changed = isSoundOff == isOn;
        soundSwitch.Set(Engine.Prefs, isOn ? 1 : 0, save: false);
        if (sfxSource != null)
        {
            sfxSource.mute = !isOn;
            if (specialSfxSource != null)
            {
                specialSfxSource.mute = !isOn;
            }

            if (rollfxSource != null)
            {
                rollfxSource.mute = !isOn;
            }
        }

        if (changed)
        {
            SoundStatusChanged(isOn);
        }
    }

    /// <summary>The named sounds, by field name; each plays its clip when it has one.</summary>
    public IEnumerable<(string Name, Sound Sound)> NamedSounds() => SoundFields.Select(f => (f.Name, (Sound)f.GetValue(this)!));

    /// <summary>The clips made in code, once they have arrived.</summary>
    public SoundBank? soundBank => bank;

    /// <summary>Whether the clips made in code have arrived (or failed to, which is logged): the sounds are final.</summary>
    public bool clipsReady => bank != null || bankJob is { IsFaulted: true } or { IsCanceled: true };

    public void ToggleMusic() => SetMusicOn(isMusicOff);

    public void ToggleSound() => SetSoundOn(isSoundOff);

    /// <summary>1 at the ball, falling to 0 at <see cref="HearingDistance"/> and beyond.</summary>
    public static float distanceFactor(GameObject? go)
    {
        var ball = GameManager.Instance?.movingBall;
        if (go == null || ball == null)
        {
            return 0f;
        }

        float d = Vector3.Distance(ball.transform.position, go.transform.position);
        return Math.Clamp(1f - d / HearingDistance, 0f, 1f);
    }

    public void PlayMusic(Sound? music, bool loop, float speed)
    {
        requestedMusic = music;
        requestedLoop = loop;
        if (bgmSource == null)
        {
            return;
        }

        if (bgmSource.isPlaying)
        {
            bgmSource.Stop();
        }

        if (music == null)
        {
            return;
        }

        bgmSource.clip = music.clip;
        bgmSource.loop = loop;
        bgmSource.pitch = speed;
        if (!isMusicOff && music.clip != null)
        {
            bgmSource.Play();
        }
    }

    /// <summary>When the music is on and playing, plays it at this speed (pitch).</summary>
    public void SpeedMusic(float speed)
    {
        if (!isMusicOff && bgmSource != null && bgmSource.isPlaying)
        {
            bgmSource.pitch = speed;
        }
    }

    public void PlayButtonSound() => PlaySound(tick, false, true, 1f);

    public void PlayButtonUnlockSound() => PlaySound(unlock, false, true, 1f);

    /// <summary>
    /// Plays a sound once when effects are on, on the special source when flagged and there is one. A sound without
    /// a clip, or at its limit of simultaneous plays, plays nothing. A play allocates nothing.
    /// </summary>
    public void PlaySound(Sound sound, bool isSpecialSound, bool autoScaleVolume, float maxVolumeScale)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (isSoundOff || sound.clip == null || sound.simultaneousPlayCount >= maxSimultaneousSounds)
        {
            return;
        }

        sound.simultaneousPlayCount++;
        float volume = autoScaleVolume ? maxVolumeScale / sound.simultaneousPlayCount : maxVolumeScale;
        var source = isSpecialSound && specialSfxSource != null ? specialSfxSource : sfxSource;
        source?.PlayOneShot(sound.clip, volume);
        counted.Add((sound, Time.timeAsDouble + 0.7 * sound.clip.Length));
    }

    protected override void Awake() => bankJob = SoundBank.Shared;

    protected override void Start()
    {
        // Found once, when the scene is complete, rather than looked up each frame. A scene without levels plays the
        // first world's tune.
        levels = LevelManager.Instance;

        // The sources' mute states follow the stored switches from the first frame.
        SetMusicOn(!isMusicOff);
        SetSoundOn(!isSoundOff);
        TakeClipsWhenReady();
    }

    protected override void Update()
    {
        ReleaseCounts();
        TakeClipsWhenReady();
        FollowWorld();
    }

    private static void Hold(AudioSource? source, bool paused)
    {
        if (source == null)
        {
            return;
        }

        if (paused)
        {
            source.Pause();
        }
        else
        {
            source.UnPause();
        }
    }

    private void ReleaseCounts()
    {
        double now = Time.timeAsDouble;
        for (int i = counted.Count - 1; i >= 0; i--)
        {
            var (sound, until) = counted[i];
            if (now >= until)
            {
                sound.simultaneousPlayCount--;
                counted.RemoveAt(i);
            }
        }
    }

    private void TakeClipsWhenReady()
    {
        if (bank != null || bankJob is not { IsCompleted: true } job)
        {
            return;
        }

        if (!job.IsCompletedSuccessfully)
        {
            if (bankJob != null)
            {
                Log.Error("Sound: the game's sounds could not be made (" + job.Exception?.GetBaseException().Message + "); the game plays silent.");
                bankJob = null;
            }

            return;
        }

        bank = job.Result;
        foreach (var field in SoundFields)
        {
            var sound = (Sound)field.GetValue(this)!;
            if (sound.clip == null && bank.Effects.TryGetValue(field.Name, out var clip))
            {
                sound.clip = clip;
            }
        }

        Log.Info("Sound: " + bank.Effects.Count + " effects and " + bank.Tunes.Count + " tunes made in " + (int)bank.MakeTime.TotalMilliseconds + " ms.");
        musicWorld = -1;
        FollowWorld();
    }

    /// <summary>Gives the music the current world's tune, and starts it over when the game wants the music playing.</summary>
    private void FollowWorld()
    {
        if (bank == null)
        {
            return;
        }

        int level = levels != null ? levels.currentLevelNumber : 1;
        int world = GameMusic.WorldOf(level);
        if (world == musicWorld)
        {
            return;
        }

        musicWorld = world;
        var tune = bank.MusicFor(level);
        if (background.clip != null && !bank.Tunes.Contains(background.clip))
        {
            return; // the scene gave the music a clip of its own
        }

        bool changed = background.clip != tune;
        background.clip = tune;
        if (requestedMusic == background && bgmSource != null && (changed || !bgmSource.isPlaying))
        {
            PlayMusic(background, requestedLoop, bgmSource.pitch);
            if (paused)
            {
                bgmSource.Pause();
            }
        }
    }
}

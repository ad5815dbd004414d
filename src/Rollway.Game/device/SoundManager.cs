using System.Collections;
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Audio;

namespace com.qev.game;

/// <summary>
/// The game's named sounds and the player's music and sound switches. A play is a routine that counts itself
/// against the sound's limit of simultaneous plays while it lasts; the sources that make sounds audible, the clips
/// and the switch events join this class with the sound settings.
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
    public AudioSource? bgmSource;
    public AudioSource? sfxSource;

    /// <summary>Effects flagged as special; ordinary effects play on <see cref="sfxSource"/> when it is missing.</summary>
    public AudioSource? specialSfxSource;

    /// <summary>The ball's rolling sound, played and shaped by the ball itself.</summary>
    public AudioSource? rollfxSource;

    private readonly StoredInt musicSwitch = new("MUSIC");
    private readonly StoredInt soundSwitch = new("SOUND");
    private bool paused;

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
            if (value)
            {
                bgmSource?.Pause();
                sfxSource?.Pause();
            }
            else
            {
                bgmSource?.UnPause();
                sfxSource?.UnPause();
            }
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
        }

        if (changed)
        {
            SoundStatusChanged(isOn);
        }
    }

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

    /// <summary>Plays a sound once when effects are on.</summary>
    public void PlaySound(Sound sound, bool isSpecialSound, bool autoScaleVolume, float maxVolumeScale)
    {
        // A sound without a clip, or at its limit, plays nothing: no routine is started for it.
        if (!isSoundOff && sound.clip != null && sound.simultaneousPlayCount < maxSimultaneousSounds)
        {
            StartRoutine(PlaySoundRoutine(sound, isSpecialSound, autoScaleVolume, maxVolumeScale));
        }
    }

    /// <summary>One play as a routine that ends when the play is over; counts the play while it lasts.</summary>
    public IEnumerator PlaySoundRoutine(Sound sound, bool isSpecialSound, bool autoScaleVolume, float maxVolumeScale)
    {
        if (sound.clip == null || sound.simultaneousPlayCount >= maxSimultaneousSounds)
        {
            yield break;
        }

        sound.simultaneousPlayCount++;
        try
        {
            float volume = autoScaleVolume ? maxVolumeScale / sound.simultaneousPlayCount : maxVolumeScale;
            sfxSource?.PlayOneShot(sound.clip, volume);
            yield return new WaitForSeconds(0.7f * sound.clip.Length);
        }
        finally
        {
            sound.simultaneousPlayCount--;
        }
    }
}

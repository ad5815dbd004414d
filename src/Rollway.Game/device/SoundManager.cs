using System.Collections;
using Rollway.Engine;
using Rollway.Engine.Audio;

namespace com.qev.game;

/// <summary>
/// The game's sounds and the player's sound switches. This holds the named sounds, the "SOUND" and "MUSIC" switches
/// and the routine shape of a play; the sources that make the sound audible come with the audio backend.
/// </summary>
public class SoundManager : SceneSingleton<SoundManager>
{
    /// <summary>One named sound and how many plays of it are counted right now.</summary>
    public sealed class Sound
    {
        public AudioClip? clip;
        public int simultaneousPlayCount;
    }

    public int maxSimultaneousSounds = 7;
    public Sound button = new();

    private int soundSwitch = -1;

    /// <summary>The player switched effects off ("SOUND" is 0).</summary>
    public bool isSoundOff
    {
        get
        {
            if (soundSwitch < 0)
            {
                soundSwitch = Engine.Prefs.GetInt("SOUND", 1);
            }

            return soundSwitch == 0;
        }
    }

    /// <summary>Plays a sound as a routine that ends when the play is over; counts the play while it lasts.</summary>
    public IEnumerator PlaySound(Sound sound, bool isSpecialSound, bool autoScaleVolume, float maxVolumeScale)
    {
        if (sound.clip == null || sound.simultaneousPlayCount >= maxSimultaneousSounds)
        {
            yield break;
        }

        sound.simultaneousPlayCount++;
        try
        {
            yield return new WaitForSeconds(sound.clip.Length);
        }
        finally
        {
            sound.simultaneousPlayCount--;
        }
    }
}

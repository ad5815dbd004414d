/*
 * Plays a short clip and a looping streamed one through the raylib backend and checks their state
 * after half a second. It passes on machines with and without a sound device, as the expected
 * warnings depend on IsReady.
 */
using Rollway.Engine;
using Rollway.Engine.Audio;
using Rollway.Engine.Diagnostics;
using Rollway.Platform.Audio;
using Rollway.Testing;

namespace Rollway.Platform.Tests.Audio;

public class RaylibAudioTests
{
    [Fact]
    public void Audio_runs_with_or_without_a_device_and_a_missing_device_is_reported_once()
    {
        using var t = new TestEngine();
        using var audio = new RaylibAudio(t.Engine.Log);
        audio.Init();
        // The second Init must change nothing; without a device it would otherwise add a second
        // warning and fail the exact comparison at the end.
        audio.Init();

        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.clip = SoundSynth.Blip("blip", seconds: 0.1f);
        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.streamed = true;
        music.loop = true;
        music.clip = SoundSynth.Sequence("loop", SoundSynth.Tone("a", 523, 0.2f), SoundSynth.Tone("b", 659, 0.2f));
        music.Play();
        t.Frame();
        source.Play();
        source.PlayOneShot(source.clip);

        // Thirty frames outlast both the 0.1 s blip and one 0.4 s round of the music, so music
        // that still plays must have looped.
        for (int i = 0; i < 30; i++)
        {
            t.Frame();
            audio.Update(t.Engine);
        }

        Assert.False(source.isPlaying);
        Assert.True(music.isPlaying);
        Assert.Equal(audio.IsReady, AudioSystem.Of(t.Engine).DeviceAvailable);
        var warnings = t.Logs.Messages(LogLevel.Warning).Where(m => m.StartsWith("Audio:", StringComparison.Ordinal)).ToList();
        if (audio.IsReady)
        {
            Assert.Empty(warnings);
        }
        else
        {
            Assert.Equal(["Audio: no sound device could be opened; the game runs silent."], warnings);
        }
    }
}

/*
 * Checks how an AudioSource starts, advances, pauses and drops its voices by reading its state
 * instead of its sound. A test gets a TestEngine and a source, steps a set number of frames, then
 * looks at isPlaying, time and Voices. The frame counts follow from clip length at 60 frames a
 * second. AudioListener's volume and pause are static, so they act on sources from outside the one
 * under test.
 */
using Rollway.Engine.Audio;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Audio;

public class AudioSourceTests
{
    // 0.5 s clips at 1/60 s frames: a clip started after one frame ends 30 frames later.
    private static AudioClip Clip(float seconds) => SoundSynth.Silence("c", seconds, 1000);

    /// <summary>
    /// Adds the source with no clip, so there is nothing to play yet, and runs one frame before
    /// handing it over. The caller owns the engine and has to dispose it.
    /// </summary>
    private static (TestEngine Test, AudioSource Source) Setup()
    {
        var t = new TestEngine();
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        t.Frame();
        return (t, source);
    }

    [Fact]
    public void IsPlaying_follows_the_clip_length_in_real_time_and_the_pitch()
    {
        var (t, source) = Setup();
        using var _ = t;
        source.clip = Clip(0.5f);
        source.Play();
        t.Time.timeScale = 0f;

        // Time scale is zero, yet 29 frames bring the clip to 29/60 = 0.483 s, just short of 0.5
        // s. Two more pass the end, and the voice is removed with it.
        t.Frames(29);
        Assert.True(source.isPlaying);
        Assert.Equal(29 / 60f, source.time, 3);
        t.Frames(2);
        Assert.False(source.isPlaying);
        Assert.Empty(source.Voices);

        // At pitch 2 the 0.5 s clip lasts 0.25 s, or 15 frames, so 16 are enough.
        source.pitch = 2f;
        source.Play();
        t.Frames(16);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_counts_its_wraps()
    {
        var (t, source) = Setup();
        using var _ = t;
        source.clip = Clip(0.5f);
        source.loop = true;
        source.Play();
        // 75 frames are 1.25 s: two full passes of 0.5 s, then 0.25 s into the third.
        t.Frames(75);
        Assert.True(source.isPlaying);
        Assert.Equal(2, source.Voices[0].Loops);
        Assert.Equal(0.25f, source.time, 3);
    }

    [Fact]
    public void Pausing_holds_the_position_and_resuming_goes_on_from_it()
    {
        var (t, source) = Setup();
        using var _ = t;
        source.clip = Clip(0.5f);
        source.Play();
        // 12 frames play 0.2 s, the 60 paused ones add nothing, and 18 more make 30 frames, the
        // whole clip.
        t.Frames(12);
        source.Pause();
        Assert.False(source.isPlaying);
        t.Frames(60);
        Assert.Equal(0.2f, source.time, 3);
        source.UnPause();
        Assert.True(source.isPlaying);
        t.Frames(18);
        Assert.False(source.isPlaying);

        // The listener's pause holds every source the same way.
        source.Play();
        AudioListener.pause = true;
        t.Frames(60);
        Assert.Equal(0f, source.time);
        Assert.True(source.EffectivePaused);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_clip_and_end_on_their_own()
    {
        var (t, source) = Setup();
        using var _ = t;
        source.clip = Clip(1f);
        source.loop = true;
        source.Play();
        var shot = Clip(0.25f);
        source.PlayOneShot(shot);
        t.Frames(6);
        source.PlayOneShot(shot, 0.5f);
        source.PlayOneShot(shot, 0.5f);

        Assert.Equal(4, source.Voices.Count);
        // The looping clip holds voice 0, so skipping it leaves the three one-shots, whose ids
        // must differ although they share a clip.
        Assert.Equal(3, source.Voices.Select(v => v.Id).Skip(1).Distinct().Count());
        // A shot lasts 15 frames: the first has now run 16 and is gone, the later two only 10.
        t.Frames(10);
        Assert.Equal(3, source.Voices.Count);

        // Playing the clip again restarts it without cutting the one-shots.
        source.Play();
        Assert.Equal(3, source.Voices.Count);
        t.Frames(6);
        Assert.Single(source.Voices);
        Assert.True(source.isPlaying);

        source.PlayOneShot(shot);
        source.Stop();
        Assert.Empty(source.Voices);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Volume_mute_and_master_volume_multiply_and_disabling_stops()
    {
        var (t, source) = Setup();
        using var _ = t;
        source.volume = 0.8f;
        source.PlayOneShot(Clip(1f), 0.5f);
        var voice = source.Voices[0];
        AudioListener.volume = 0.5f;
        // 0.8 source volume × 0.5 shot volume × 0.5 listener volume = 0.2.
        Assert.Equal(0.2f, source.EffectiveVolume(voice), 5);
        source.mute = true;
        Assert.Equal(0f, source.EffectiveVolume(voice));

        source.enabled = false;
        Assert.Empty(source.Voices);
        Assert.DoesNotContain(source, AudioSystem.Of(t.Engine).Sources);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_source_is_enabled()
    {
        using var t = new TestEngine();
        // Created inactive so that the clip is in place before the source is enabled; SetActive
        // alone must then start it, with no Play call.
        var go = new GameObject("Music", active: false);
        var source = go.AddComponent<AudioSource>();
        source.clip = Clip(1f);
        source.streamed = true;
        go.SetActive(true);
        Assert.True(source.isPlaying);
        Assert.Contains(source, AudioSystem.Of(t.Engine).Sources);
    }
}

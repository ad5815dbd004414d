/*
 * Tests the sound manager inside the built scene, mostly by looking at the voices its sources
 * hold. Scene waits for the shared bank, builds GameScreens and runs frames until the manager has
 * its clips; the tests then play, pause or switch sounds through SoundManager.Instance. There are
 * four sources: music, effects, special effects and rolling. Time moves when a test runs frames,
 * at sixty to the second, so limits and positions can be checked exactly.
 */
using com.qev.game;
using Rollway.Engine.Audio;
using Rollway.Game.Tests.game;
using Rollway.Testing;

namespace Rollway.Game.Tests.device;

/// <summary>The game's sounds in the real scene: their clips, the music of each world, the play limits, the switches and the pause.</summary>
public class SoundManagerTests
{
    // A one-second clip whose plays are easy to count: its count ends 0.7 s after it starts.
    private static readonly AudioClip Second = new("second", new float[1000], 1000);

    private static GameScreens Scene(Action<TestEngine>? beforeBuild = null, IEnumerable<int>? levels = null)
    {
        // Blocks until the bank's clips are made. Without this, the one second of game time
        // allowed below could run out while they are still being generated.
        SoundBank.Shared.Wait();
        var s = new GameScreens(beforeBuild: beforeBuild, levels: levels);
        Assert.True(s.T.Runner.Until(() => SoundManager.Instance!.clipsReady, 1f), "the sound manager takes the made clips");
        return s;
    }

    [Fact]
    public void Every_named_sound_has_a_clip_made_in_code_and_the_loops_join_at_their_loop_points()
    {
        using var s = Scene();
        var sound = SoundManager.Instance!;

        var missing = sound.NamedSounds().Where(n => n.Sound.clip == null).Select(n => n.Name).ToList();
        Assert.True(missing.Count == 0, "sounds without a clip: " + string.Join(", ", missing));

        var bank = SoundManager.Instance!.soundBank!;

        // A one-shot that starts or stops on a loud sample clicks.
        var oneShots = bank.Effects.Values.Where(c => c != sound.rollingBall_01.clip && c != sound.rollingBall_02.clip);
        var abrupt = oneShots.Where(c => MathF.Abs(c.Samples[0]) > 0.01f || MathF.Abs(c.Samples[^1]) > 0.01f).Select(c => c.Name).ToList();
        Assert.True(abrupt.Count == 0, "sounds that start or end abruptly: " + string.Join(", ", abrupt));

        foreach (var loop in bank.Tunes.Append(sound.rollingBall_01.clip!).Append(sound.rollingBall_02.clip!))
        {
            Assert.True(AudioLevels.LoopSeam(loop) < 3f, $"{loop.Name} steps {AudioLevels.LoopSeam(loop):0.0} times its typical step at its loop point");
        }

        // Each tune is its own (no two worlds share one), and no world's music is louder than another's.
        Assert.Equal(bank.Tunes.Count, bank.Tunes.Select(t => t.Samples.Length).Distinct().Count());
        // The tests of the worlds' music use tunes 0 to 2, so at least three have to exist.
        Assert.True(bank.Tunes.Count >= 3);
        var loudness = bank.Tunes.Select(t => AudioLevels.Of(t.Samples).RmsDb).ToArray();
        Assert.True(loudness.Max() - loudness.Min() < 1.5f, "tune loudness (dBFS RMS): " + string.Join(", ", loudness));
    }

    /// <summary>
    /// A world lasts ten levels and the three tunes repeat: level 11 is the first of the second
    /// world and gets tune 1, and level 31 starts the fourth world and is back at tune 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(21, 2)]
    [InlineData(31, 0)]
    public void The_music_is_the_tune_of_the_current_levels_world_looped(int level, int tune)
    {
        using var s = Scene(levels: [level]);
        var sound = SoundManager.Instance!;

        Assert.Same(SoundManager.Instance!.soundBank!.Tunes[tune], sound.background.clip);
        Assert.Same(sound.background.clip, sound.bgmSource!.clip);
        Assert.True(sound.bgmSource.isPlaying && sound.bgmSource.loop);
    }

    [Fact]
    public void Moving_on_to_the_next_world_changes_the_tune_once_and_keeps_a_pause()
    {
        using var s = Scene(levels: [10, 11]);
        var sound = SoundManager.Instance!;
        var tunes = sound.soundBank!.Tunes;
        Assert.Same(tunes[0], sound.bgmSource!.clip);
        sound.pause = true;

        LevelManager.Instance!.levelId = 1; // play has moved on to level 11
        // Nothing tells the manager about the new level; it has to notice the change during these
        // frames.
        s.T.Frames(2);

        Assert.Same(tunes[1], sound.bgmSource.clip);
        Assert.True(sound.bgmSource.isPaused, "the new tune waits for the pause to end");
        var voice = Assert.Single(sound.bgmSource.Voices);
        sound.pause = false;
        // Thirty frames are half a second, so a tune that plays on stands near 0.5 s, while one
        // restarted each frame would stay near 0.
        s.T.Frames(30);
        Assert.Same(voice, Assert.Single(sound.bgmSource.Voices)); // not started over again each frame
        Assert.True(sound.bgmSource.isPlaying && sound.bgmSource.time > 0.4f);
    }

    [Fact]
    public void Eight_quick_plays_sound_seven_sharing_the_volume_and_a_play_is_accepted_again_after_seven_tenths_of_the_clip()
    {
        using var s = Scene();
        var sound = SoundManager.Instance!;
        sound.coin.clip = Second;
        // Filters by the test's own clip, so other sounds on the effects source do not disturb the
        // count.
        float[] Scales() => sound.sfxSource!.Voices.Where(v => v.Clip == Second).Select(v => v.VolumeScale).ToArray();

        // Play n gets a volume of 1/n, so the seven accepted ones run 1, 0.5, 0.33 and so on down
        // to 0.14. The eighth is refused and adds no voice.
        for (int i = 0; i < 8; i++)
        {
            sound.PlaySound(sound.coin, false, true, 1f);
        }

        Assert.Equal(Enumerable.Range(1, 7).Select(n => 1f / n), Scales());

        s.T.Frames(40); // 0.67 s: every play is still counted
        sound.PlaySound(sound.coin, false, true, 1f);
        Assert.Equal(7, Scales().Length);

        // At 0.73 s the seven plays have left the count, but their one-second voices are still
        // sounding. The next play therefore makes eight voices and, as the first in a new count,
        // has full volume.
        s.T.Frames(4); // 0.73 s
        sound.PlaySound(sound.coin, false, true, 1f);
        Assert.Equal(8, Scales().Length);
        Assert.Equal(1f, Scales()[^1]);
    }

    [Fact]
    public void With_effects_switched_off_nothing_plays_and_switching_them_on_unmutes_every_effect_source_once()
    {
        // Set before the scene is built, so the manager starts with effects off instead of being
        // switched off later.
        using var s = Scene(beforeBuild: t => t.Engine.Prefs.SetInt("SOUND", 0));
        var sound = SoundManager.Instance!;
        AudioSource[] effects = [sound.sfxSource!, sound.specialSfxSource!, sound.rollfxSource!];
        Assert.All(effects, e => Assert.True(e.mute));

        sound.PlaySound(sound.coin, false, true, 1f);
        sound.PlaySound(sound.explode, true, true, 1f);
        sound.PlayButtonSound();
        // Muting alone would still leave voices behind; none may be started at all.
        Assert.All(effects, e => Assert.Empty(e.Voices));

        int raised = 0;
        // On adds 1 and off adds 100, so a total of 1 means a single event that said on, and none
        // that said off.
        void Count(bool on) => raised += on ? 1 : 100;
        SoundManager.SoundStatusChanged += Count;
        try
        {
            sound.ToggleSound();
        }
        finally
        {
            // The event is static and would keep this handler for later tests, so it is removed
            // even if the toggle throws.
            SoundManager.SoundStatusChanged -= Count;
        }

        Assert.Equal(1, raised);
        Assert.Equal(1, s.T.Engine.Prefs.GetInt("SOUND", 0));
        Assert.All(effects, e => Assert.False(e.mute));
    }

    [Fact]
    public void A_special_sound_plays_on_the_special_source_and_the_pause_holds_all_four_sources()
    {
        using var s = Scene();
        var sound = SoundManager.Instance!;
        sound.PlaySound(sound.explode, true, true, 1f);
        sound.PlaySound(sound.coin, false, true, 0.5f);
        Assert.Single(sound.specialSfxSource!.Voices, v => v.Clip == sound.explode.clip);
        Assert.DoesNotContain(sound.sfxSource!.Voices, v => v.Clip == sound.explode.clip);
        // The rolling source is started by hand so that all four sources have a voice whose
        // position can be compared.
        sound.rollfxSource!.clip = sound.rollingBall_01.clip;
        sound.rollfxSource.Play();

        AudioSource[] all = [sound.bgmSource!, sound.sfxSource, sound.specialSfxSource, sound.rollfxSource];
        // ToArray copies the positions now; a lazy query would read them after the pause and
        // compare them with themselves.
        var before = all.Select(a => a.Voices.Select(v => v.Position).ToArray()).ToArray();
        sound.pause = true;
        s.T.Frames(10);
        Assert.All(all, a => Assert.True(a.isPaused));
        Assert.Equal(before, all.Select(a => a.Voices.Select(v => v.Position).ToArray()).ToArray());

        sound.pause = false;
        s.T.Frames(1);
        Assert.All(all, a => Assert.True(a.Voices.Count > 0 && !a.isPaused));
    }

    [Fact]
    public void Playing_sounds_in_steady_play_allocates_nothing()
    {
        using var s = Scene();
        var sound = SoundManager.Instance!;

        // Only the plays are measured: while tests on other threads play games of their own, the menu's frames can
        // allocate (a scene singleton is then looked up anew), which is no part of playing a sound. The whole frame
        // of steady play is measured by the gameplay benchmark.
        long Burst()
        {
            long bytes = 0;
            for (int i = 0; i < 12; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                sound.PlaySound(sound.coin, false, true, 0.5f);
                sound.PlaySound(sound.collide_Box, true, true, 0.5f);
                // Counts this thread's allocations around the two plays; the frame comes after the
                // reading and stays out of the sum.
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                s.T.Frame();
            }

            s.T.Runner.Seconds(1f); // every play has ended and left its count
            return bytes;
        }

        // The first burst is thrown away because first calls may allocate for one-time set-up.
        // Taking the least of three more forgives a stray allocation in one burst, while a play
        // that allocates every time would show in all three.
        Burst();
        Assert.Equal(0, Enumerable.Range(0, 3).Min(_ => Burst()));
    }
}

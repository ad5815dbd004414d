/*
 * Tests how the manager turns a progress number into a catalogue entry and a level template, how
 * progress is saved and announced, and how the progress dots are drawn. Most tests build a manager
 * with lists of given sizes, set levelId and read back the entry, loop count or dots derived from
 * it; the template tests write small level files and follow the cached template through a change
 * of progress. Progress lives in the engine's preferences under LEVEL, so each test creates its
 * own LevelFolder before it touches the manager.
 */
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Storage;
using Rollway.Engine.UI;

namespace Rollway.Game.Tests.levels;

/// <summary>The catalogue turning progress into a level, the saved progress, and the progress dots.</summary>
public class LevelManagerTests
{
    /// <summary>
    /// Builds one list per given size. Entry i of list k gets the number k * 1000 + i, so 2029
    /// means list 2, index 29.
    /// </summary>
    private static LevelManager Manager(params int[] sizes)
    {
        var manager = new GameObject("Levels").AddComponent<LevelManager>();
        for (int k = 0; k < sizes.Length; k++)
        {
            var list = new LevelIdList();
            for (int i = 0; i < sizes[k]; i++)
            {
                // The asset number tells the list and the index back.
                list.levelIdLists.Add(new LevelId { levelId = k * 1000 + i });
            }

            manager.levelIdLists.Add(list);
        }

        return manager;
    }

    /// <summary>
    /// With sizes 10, 20 and 30 the first pass ends at 59 and the later lists then repeat every 50
    /// levels. Progress 1009 is 949 past that pass, which leaves 49 after whole rounds of 50; less
    /// the 20 of list 1, that is index 29 of list 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(9, 0, 9)]
    [InlineData(10, 1, 0)]
    [InlineData(29, 1, 19)]
    [InlineData(30, 2, 0)]
    [InlineData(59, 2, 29)]
    [InlineData(60, 1, 0)] // past the end: the repeating lists come round, the opening one never again
    [InlineData(89, 2, 9)]
    [InlineData(1009, 2, 29)]
    public void Progress_walks_the_opening_list_once_then_repeats_the_later_lists(int levelId, int list, int index)
    {
        using var f = new LevelFolder();
        var manager = Manager(10, 20, 30);
        manager.levelId = levelId;

        Assert.Equal(list * 1000 + index, manager.currentLevelLevelId!.levelId);
    }

    [Fact]
    public void A_catalogue_of_one_list_has_no_level_past_its_end_and_loads_nothing()
    {
        using var f = new LevelFolder();
        var manager = Manager(3);
        // The three entries have indexes 0 to 2, so 3 is the first number past the end, and there
        // is no later list to repeat.
        manager.levelId = 3;

        Assert.Null(manager.currentLevelLevelId);
        Assert.Null(manager.currentLevel);
        Assert.Contains(f.Errors, e => e.Contains("no entry for level 3"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(19, 1)]
    [InlineData(25, 2)]
    public void The_loop_count_is_counted_in_lengths_of_the_opening_list_whatever_the_other_lists(int levelId, int loops)
    {
        // The sizes 3 and 40 are there to be ignored: progress 25 gives 25 / 10 = 2 loops,
        // although it already lies in the third list.
        using var f = new LevelFolder();
        var manager = Manager(10, 3, 40);
        manager.levelId = levelId;
        Assert.Equal(10, manager.levelCount);
        Assert.Equal(loops, manager.loopCount);

        var empty = new GameObject("Empty").AddComponent<LevelManager>();
        // With no lists the opening length is 0, and the count must come out as 0 instead of
        // dividing by it.
        Assert.Equal(0, empty.loopCount);
    }

    [Fact]
    public void A_fresh_install_starts_at_the_initial_level_and_saves_nothing_until_the_first_change()
    {
        using var f = new LevelFolder();
        var manager = Manager(3, 3);
        manager.initialLevel = 4;

        Assert.Equal(4, manager.levelId);
        // Reading the progress must not store it, or a later change of the initial level would no
        // longer reach this install.
        Assert.False(f.Engine.Prefs.HasKey("LEVEL"));
    }

    [Fact]
    public void Saved_progress_is_read_back_and_every_change_is_flushed_and_announced_once()
    {
        using var f = new LevelFolder();
        // Stored before the manager exists, as it would be from an earlier run of the game.
        f.Engine.Prefs.SetInt("LEVEL", 7);
        var manager = Manager(3, 3);
        var announced = new List<int>();
        void Record(int id)
        {
            // Other games run on other threads; only this engine's announcements count.
            if (GameEngine.Current == f.Engine)
            {
                announced.Add(id);
            }
        }

        // The event is static and outlives this test, so the handler is taken off in the finally
        // block even when an assertion fails.
        LevelManager.LevelUpdated += Record;
        try
        {
            Assert.Equal(7, manager.levelId);
            manager.levelId = 8;
            manager.levelId = 8;
            // Negative progress is held at 0, so -5 is announced as 0. The -1 that follows also
            // becomes 0, which is no change and is not announced.
            manager.levelId = -5;
            manager.levelId = -1;

            Assert.Equal([8, 0], announced);
            Assert.Equal(0, manager.levelId);
            // A second store over the same file sees what was written to disk, not what the first
            // one holds in memory. The default of -1 keeps a missing key from passing as 0.
            var onDisk = new PreferenceStore(f.Engine.Prefs.FilePath, new Logger(new MemoryLogSink()));
            Assert.Equal(0, onDisk.GetInt("LEVEL", -1));
        }
        finally
        {
            LevelManager.LevelUpdated -= Record;
        }
    }

    [Fact]
    public void The_template_takes_the_entry_s_variants_and_is_kept_until_the_progress_changes()
    {
        using var f = new LevelFolder();
        f.Level("Normal", 1, 1);
        f.Level("Normal", 2, 2);
        var manager = new GameObject("Levels").AddComponent<LevelManager>();
        manager.levelIdLists.Add(new LevelIdList { levelIdLists = [new LevelId { levelId = 1, levelGround = LevelGroundType.LAVA, levelDifficulty = LevelDifficultyType.HARD }] });
        manager.levelIdLists.Add(LevelFolder.List(2));

        var first = manager.currentLevel!;
        var level = first.GetComponent<Level>()!;
        Assert.Equal((1, LevelGroundType.LAVA, LevelDifficultyType.HARD), (level.levelId, level.levelGround, level.levelDifficulty));
        Assert.False(first.activeSelf);

        // Setting the value it already has is no change, so the cached template must survive it.
        manager.levelId = 0;
        Assert.Same(first, manager.currentLevel);

        manager.levelId = 1;
        var second = manager.currentLevel!;
        Assert.Equal(2, second.GetComponent<Level>()!.levelId);
        Assert.True(first.IsDestroyed, "the previous template is released with its level");
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 101)]
    public void A_background_load_hands_over_the_template_with_its_variants_from_the_normal_or_ice_family(bool ice, int expectedId)
    {
        using var f = new LevelFolder();
        f.Level("Normal", 1, 1);
        // Both families hold an asset number 1; the different levelId inside the file shows which
        // one was loaded.
        f.Level("Ice", 1, 101);
        var manager = new GameObject("Levels").AddComponent<LevelManager>();
        manager.iceLevelsInclude = ice;
        manager.levelIdLists.Add(new LevelIdList { levelIdLists = [new LevelId { levelId = 1, levelDifficulty = LevelDifficultyType.MEDIUM }] });
        manager.levelIdLists.Add(LevelFolder.List(1));

        GameObject? handed = null;
        // Counted because the callback must run once for a load, not once per frame of waiting.
        int calls = 0;
        Assert.True(f.Run(manager.currentLevelAsync(t =>
        {
            handed = t;
            calls++;
        })));

        Assert.Equal(1, calls);
        Assert.Equal(expectedId, handed!.GetComponent<Level>()!.levelId);
        Assert.Equal(LevelDifficultyType.MEDIUM, handed.GetComponent<Level>()!.levelDifficulty);

        // Cached now: the next request is answered at once, without a load.
        GameObject? again = null;
        var routine = manager.currentLevelAsync(t => again = t);
        // The first MoveNext already returns false, so the callback ran inside that call and the
        // routine never yielded a frame.
        Assert.False(routine.MoveNext());
        Assert.Same(handed, again);
    }

    /// <summary>Dots of three signs each (coming, current, passed); the first two carry the level number as child 1.</summary>
    private static Transform Dots(int count)
    {
        // The order of children matters, since the dots are read by index: sign 0 is coming, 1
        // current and 2 passed, and within a sign the icon is child 0, which puts the number at
        // child 1.
        var parent = new GameObject("Dots").transform;
        for (int i = 0; i < count; i++)
        {
            var dot = new GameObject("Dot" + i).transform;
            dot.SetParent(parent, false);
            foreach (var name in new[] { "Coming", "Current", "Passed" })
            {
                var sign = new GameObject(name).transform;
                sign.SetParent(dot, false);
                new GameObject("Icon").transform.SetParent(sign, false);
                if (name != "Passed")
                {
                    var label = new GameObject("Number");
                    label.AddComponent<TextLabel>();
                    label.transform.SetParent(sign, false);
                }
            }
        }

        return parent;
    }

    /// <summary>
    /// Five dots make a block. Progress 7 lies in the block 5 to 9 at position 2, so two dots are
    /// passed, the third is current and shows 7 + 1 = 8, and 9 and 10 are coming.
    /// </summary>
    [Theory]
    [InlineData(7, "P P C8 N9 N10")]
    [InlineData(4, "P P P P C5")]
    [InlineData(0, "C1 N2 N3 N4 N5")]
    [InlineData(5, "C6 N7 N8 N9 N10")]
    public void The_dots_show_passed_current_and_coming_levels_of_the_current_block(int levelId, string expected)
    {
        using var f = new LevelFolder();
        var manager = Manager(3, 3);
        manager.levelInfoParent = Dots(5);
        manager.levelId = levelId;

        manager.UpdateLevelInfoDots();

        var shown = manager.levelInfoDots.Select(dot =>
        {
            var t = dot.transform;
            var active = Enumerable.Range(0, 3).Where(i => t.GetChild(i).gameObject.activeSelf).ToArray();
            // Each dot must show exactly one of its signs, so the old one has to be hidden when a
            // new one is shown.
            Assert.Single(active);
            int i = active[0];
            // A passed sign has no number, so its label is not looked up.
            return i == 2 ? "P" : (i == 1 ? "C" : "N") + t.GetChild(i).GetChild(1).GetComponent<TextLabel>()!.text;
        });
        Assert.Equal(expected, string.Join(' ', shown));
    }

    [Fact]
    public void Without_dots_redrawing_them_does_nothing()
    {
        using var f = new LevelFolder();
        var manager = Manager(3, 3);
        manager.UpdateLevelInfoDots();
        // The first call had no parent at all; this one has a parent without children. Both must
        // leave the dot list empty.
        manager.levelInfoParent = new GameObject("Empty").transform;
        manager.UpdateLevelInfoDots();
        Assert.Empty(manager.levelInfoDots);
    }
}

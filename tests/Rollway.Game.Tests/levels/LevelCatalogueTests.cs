/*
 * Exercises the path from the catalogue's JSON text to the level lists that the manager plays
 * from. LoadInto is checked for copying entries and for leaving the manager untouched on bad
 * input, Read and Find for looking up an entry, and Fill for choosing between the catalogue, a
 * chosen set of levels and the fallback. Each test makes its own LevelFolder first, because the
 * catalogue is read from that folder and its error log is what the assertions inspect.
 */
using com.qev.game;
using Rollway.Engine;

namespace Rollway.Game.Tests.levels;

/// <summary>Reading the catalogue file into the level manager, and refusing one that would strand the player.</summary>
public class LevelCatalogueTests
{
    /// <summary>
    /// Level 2 stands before level 1 so that sorting by number would show, and some entries leave
    /// out the ground or the difficulty so that the defaults show.
    /// </summary>
    private const string Good = """
        { "format": 1, "lists": [
            { "levels": [ { "levelId": 2, "levelGround": "LAVA", "levelDifficulty": "HARD" }, { "levelId": 1 } ] },
            { "levels": [ { "levelId": 3, "levelDifficulty": "MEDIUM" } ] } ] }
        """;

    [Fact]
    public void The_catalogue_fills_the_manager_s_lists_in_order_with_water_and_easy_where_left_out()
    {
        using var f = new LevelFolder();
        f.Write("Levels/Catalogue.json", Good);
        var manager = new GameObject("Levels").AddComponent<LevelManager>();

        Assert.True(LevelCatalogue.LoadInto(manager));

        var entries = manager.levelIdLists.Select(l => l.levelIdLists.Select(e => $"{e.levelId}:{e.levelGround}:{e.levelDifficulty}")).ToArray();
        Assert.Equal(["2:LAVA:HARD", "1:WATER:EASY"], entries[0]);
        Assert.Equal(["3:WATER:MEDIUM"], entries[1]);
        Assert.Equal(2, manager.levelCount);
        manager.levelId = 2;
        // Progress 2 is past the two entries of the opening list, so it lands on index 0 of the
        // second list, which is level 3.
        Assert.Equal(3, manager.currentLevelLevelId!.levelId);
    }

    /// <summary>
    /// A null file means none is written. The other cases each break one rule, and the expected
    /// text includes the path of the faulty field where there is one, such as
    /// lists[0].levels[0].levelId.
    /// </summary>
    [Theory]
    [InlineData(null, "could not be loaded")]
    [InlineData("{ \"lists\": ", "could not be loaded")]
    [InlineData("{ \"format\": 1 }", "needs a \"lists\" array")]
    [InlineData("{ \"lists\": [ { \"levels\": [ { \"levelId\": 1 } ] } ] }", "repeating list")]
    [InlineData("{ \"lists\": [ { \"levels\": [ { \"levelId\": 1 } ] }, { \"levels\": [] } ] }", "lists[1] has no levels")]
    [InlineData("{ \"lists\": [ { \"levels\": [ { \"levelId\": 0 } ] }, { \"levels\": [ { \"levelId\": 1 } ] } ] }", "lists[0].levels[0].levelId")]
    [InlineData("{ \"lists\": [ { \"levels\": [ { \"levelId\": 1, \"levelGround\": \"MUD\" } ] }, { \"levels\": [ { \"levelId\": 1 } ] } ] }", "levelGround must be one of WATER, LAVA")]
    [InlineData("{ \"lists\": [ { \"levels\": [ { \"levelId\": 1 } ] }, { \"levels\": [ { \"levelId\": 1, \"levelDifficulty\": \"5\" } ] } ] }", "lists[1].levels[0].levelDifficulty")]
    public void A_missing_or_faulty_catalogue_is_reported_and_the_manager_keeps_its_lists(string? file, string error)
    {
        using var f = new LevelFolder();
        if (file != null)
        {
            f.Write("Levels/Catalogue.json", file);
        }

        var manager = new GameObject("Levels").AddComponent<LevelManager>();
        // This list is there to be recognised afterwards: the same instance must still be the sole
        // entry, so a failed load may neither clear the lists nor add to them.
        var before = LevelFolder.List(9);
        manager.levelIdLists.Add(before);

        Assert.False(LevelCatalogue.LoadInto(manager));

        Assert.Same(before, Assert.Single(manager.levelIdLists));
        Assert.Contains(f.Errors, e => e.Contains("Levels/Catalogue") && e.Contains(error));
    }

    [Fact]
    public void A_level_is_found_by_its_asset_number_at_its_first_entry()
    {
        using var f = new LevelFolder();
        f.Write("Levels/Catalogue.json", Good);
        var lists = LevelCatalogue.Read(f.Engine)!;

        Assert.Equal(LevelDifficultyType.HARD, LevelCatalogue.Find(lists, 2)!.levelDifficulty);
        Assert.Null(LevelCatalogue.Find(lists, 4));
    }

    [Fact]
    public void The_game_plays_the_catalogue_or_chosen_levels_with_the_variants_the_catalogue_gives_them()
    {
        using var f = new LevelFolder();
        f.Write("Levels/Catalogue.json", Good);
        var manager = new GameObject("Levels").AddComponent<LevelManager>();
        string Lists() => string.Join(" / ", manager.levelIdLists.Select(l => string.Join(" ", l.levelIdLists.Select(e => $"{e.levelId}:{e.levelGround}:{e.levelDifficulty}"))));

        LevelCatalogue.Fill(manager, null);
        Assert.Equal("2:LAVA:HARD 1:WATER:EASY / 3:WATER:MEDIUM", Lists());

        // The chosen numbers keep their order and go into both lists, so the run repeats the same
        // choice. Level 7 has no catalogue entry and gets WATER and EASY.
        LevelCatalogue.Fill(manager, [3, 2, 7]);
        Assert.Equal("3:WATER:MEDIUM 2:LAVA:HARD 7:WATER:EASY / 3:WATER:MEDIUM 2:LAVA:HARD 7:WATER:EASY", Lists());
        manager.levelId = 4;
        // Three entries are used up by the opening list, so progress 4 is index 1 of the second
        // list, which is level 2.
        Assert.Equal(2, manager.currentLevelLevelId!.levelId);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Without_a_catalogue_chosen_levels_play_as_they_are_and_the_game_s_own_run_falls_back_to_level_1_with_an_error()
    {
        using var f = new LevelFolder();
        var manager = new GameObject("Levels").AddComponent<LevelManager>();

        LevelCatalogue.Fill(manager, [4]);
        Assert.Equal(4, manager.currentLevelLevelId!.levelId);
        Assert.Empty(f.Errors);

        LevelCatalogue.Fill(manager, null);
        Assert.Equal(1, manager.currentLevelLevelId!.levelId);
        // The fallback also fills two lists, since a single list has nothing to play after its
        // end.
        Assert.Equal(2, manager.levelIdLists.Count);
        Assert.Contains(f.Errors, e => e.Contains("Levels/Catalogue"));
    }
}

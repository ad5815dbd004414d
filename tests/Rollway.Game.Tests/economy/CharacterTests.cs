/*
 * A skin keeps its status in the engine's preferences with its characterName as the key, and these
 * tests follow that key through reading, buying, trying and restarting. A TestEngine has to exist
 * before a skin is made, since that engine's store is the one used. The last two tests cover names
 * that would make keys collide: building such content must throw, and a skin made in code with a
 * reserved name must refuse to store anything.
 */
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Content;
using Rollway.Engine.Diagnostics;
using Rollway.Testing;

namespace Rollway.Game.Tests.economy;

/// <summary>A skin's stored status: locked, bought or tried, under the skin's own name.</summary>
public class CharacterTests
{
    private static Character Skin(string name, bool isFree = false)
    {
        var skin = new GameObject(name).AddComponent<Character>();
        skin.characterName = name;
        skin.isFree = isFree;
        return skin;
    }

    /// <summary>
    /// A stored value of -1 stands for no entry. Status 2 counts as tried but not unlocked, status
    /// 1 as both, and a free skin as both even when 2 is stored.
    /// </summary>
    [Theory]
    [InlineData(false, -1, false, false)]
    [InlineData(false, 1, true, true)]
    [InlineData(false, 2, false, true)]
    [InlineData(true, -1, true, true)]
    [InlineData(true, 2, true, true)]
    public void A_skin_reads_its_stored_status_as_locked_bought_or_tried(bool isFree, int stored, bool unlocked, bool tried)
    {
        using var t = new TestEngine();
        if (stored >= 0)
        {
            t.Engine.Prefs.SetInt("Zebra", stored);
        }

        var skin = Skin("Zebra", isFree);

        Assert.Equal(unlocked, skin.IsUnlocked);
        Assert.Equal(tried, skin.IsTrayed);
    }

    [Fact]
    public void Buying_and_trying_store_the_status_at_once_and_a_bought_skin_is_not_turned_into_a_tried_one()
    {
        string prefs;
        using (var t = new TestEngine())
        {
            var skin = Skin("Zebra");
            Assert.True(skin.Try());
            Assert.Equal(Character.Tried, t.Engine.Prefs.GetInt("Zebra", 0));
            Assert.True(skin.IsTrayed);
            Assert.False(skin.IsUnlocked);

            Assert.True(skin.Unlock());
            // Trying a bought skin still succeeds, but the stored status must stay Bought, or the
            // player would lose the purchase.
            Assert.True(skin.Try());
            Assert.Equal(Character.Bought, t.Engine.Prefs.GetInt("Zebra", 0));
            // The file is read before the engine is disposed, so a save made on shutdown cannot
            // account for the entry.
            prefs = File.ReadAllText(Path.Combine(t.Engine.DataFolder, "prefs.json"));

            // Restart takes the status away even from a bought skin, which until then also counted
            // as tried.
            skin.Restart();
            Assert.False(skin.IsTrayed);
        }

        // The bought status reached the file when it was bought, not only at the end.
        Assert.Contains("Zebra", prefs);
    }

    [Fact]
    public void A_new_preference_store_does_not_inherit_the_statuses_read_from_the_last_one()
    {
        using (var first = new TestEngine())
        {
            Assert.True(Skin("Zebra").Unlock());
        }

        // The same name in a second engine must be looked up afresh; a status remembered across
        // stores would show this skin as bought.
        using var second = new TestEngine();
        Assert.False(Skin("Zebra").IsUnlocked);
    }

    [Theory]
    [InlineData("COINS")]
    [InlineData("CURRENT_CHARACTER")]
    [InlineData("")]
    public void A_skin_named_like_another_preference_key_is_a_content_error_and_never_writes_that_key(string name)
    {
        using var t = new TestEngine();
        // With two dollar signs only the doubled braces are filled in, so the single ones stay as
        // JSON.
        var doc = ContentReader.Parse("Scenes/Broken", System.Text.Encoding.UTF8.GetBytes(
            $$"""{ "format": 1, "root": { "name": "Skins", "components": [ { "type": "Character", "fields": { "characterName": "{{name}}" } } ] } }"""));
        var e = Assert.Throws<ContentException>(() => ContentBuilder.Build(t.Engine, doc));
        Assert.Contains("Scenes/Broken", e.Message);
        Assert.Contains("characterName", e.Message);

        // A known balance makes an overwrite visible: a status written under COINS would replace
        // 620.
        t.Engine.Prefs.SetInt("COINS", 620);
        var skin = Skin(name);
        Assert.False(skin.Unlock());
        Assert.Equal(620, t.Engine.Prefs.GetInt("COINS", 0));
        Assert.Contains(t.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("keeps no status"));
    }

    [Fact]
    public void Two_skins_of_one_name_are_a_content_error_naming_the_name()
    {
        using var t = new TestEngine();
        var doc = ContentReader.Parse("Scenes/Twins", """
            { "format": 1, "root": { "name": "Game", "components": [ { "type": "CharacterManager", "fields": { "charactersTemplate": { "ref": "Skins" } } } ],
              "children": [ { "name": "Skins", "children": [
                { "name": "A", "components": [ { "type": "Character", "fields": { "characterName": "Zebra" } } ] },
                { "name": "B", "components": [ { "type": "Character", "fields": { "characterName": "Lion" } } ] },
                { "name": "C", "components": [ { "type": "Character", "fields": { "characterName": "Zebra" } } ] } ] } ] } }
            """u8);
        // A and C share a name with Lion between them, so comparing neighbours would not find the
        // pair. Sharing a name means sharing a key, and buying one would unlock the other.
        var e = Assert.Throws<ContentException>(() => ContentBuilder.Build(t.Engine, doc));
        Assert.Contains("Scenes/Twins", e.Message);
        Assert.Contains("'Zebra'", e.Message);
    }
}

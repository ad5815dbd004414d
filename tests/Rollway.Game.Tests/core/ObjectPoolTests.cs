/*
 * Checks how the object pool grows, how its cyclic search finds a free item and how it treats a
 * double release, using plain strings and objects from a factory.
 */
using com.qev.game;
using Rollway.Engine.Diagnostics;
using Rollway.Testing;

namespace Rollway.Game.Tests.core;

public class ObjectPoolTests
{
    [Fact]
    public void A_full_pool_grows_by_one_and_the_cyclic_scan_finds_a_released_item()
    {
        using var t = new TestEngine();
        int made = 0;
        var pool = new ObjectPool<string>(() => "item" + made++, 3);
        Assert.Equal(3, pool.Count);

        var a = pool.GetItem();
        var b = pool.GetItem();
        var c = pool.GetItem();
        var d = pool.GetItem();
        // The scan steps forward before it looks, so it gives item1 and item2, then wraps to
        // item0. With all three in use, the factory makes item3.
        Assert.Equal(["item1", "item2", "item0", "item3"], new[] { a, b, c, d });
        Assert.Equal(4, pool.Count);
        Assert.Equal(4, pool.CountUsedItems);

        pool.ReleaseItem(b);
        // Only b is free, so the scan must come round to it instead of growing the pool.
        Assert.Equal(b, pool.GetItem());
        Assert.Equal(4, pool.Count);
    }

    [Fact]
    public void Releasing_an_item_twice_warns_the_second_time_and_changes_nothing()
    {
        using var t = new TestEngine();
        var pool = new ObjectPool<object>(() => new object(), 2);
        var item = pool.GetItem();
        pool.ReleaseItem(item);
        Assert.Empty(t.Logs.Messages(LogLevel.Warning));

        pool.ReleaseItem(item);
        var warning = Assert.Single(t.Logs.Messages(LogLevel.Warning));
        Assert.StartsWith("This object pool does not contain the item provided: ", warning);
        // The refused release must not count down again, so the number in use stays at 0.
        Assert.Equal(0, pool.CountUsedItems);
    }
}

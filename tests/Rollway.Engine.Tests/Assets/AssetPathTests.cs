/*
 * Pins down which asset paths the store accepts. Each test gets its own temporary content folder,
 * passes paths to the store's public calls, and expects either an ArgumentException or the text of
 * a file inside the root. Dispose deletes the folder together with the files planted beside it.
 */
using Rollway.Engine.Assets;

namespace Rollway.Engine.Tests.Assets;

public sealed class AssetPathTests : IDisposable
{
    private readonly ContentFolder content = new();

    public AssetPathTests()
    {
        // Bait just outside the root: a path that escaped would find these.
        File.WriteAllText(Path.Combine(content.Parent, "x.json"), "outside");
        File.WriteAllText(Path.Combine(content.Parent, "b.json"), "outside");
        content.Write("a/b.json", "inside");
    }

    public void Dispose() => content.Dispose();

    public static TheoryData<string> Escapes() => new()
    {
        "../x",
        "/etc/passwd",
        "a/../../b",
        "C:\\x",
        "a\\..\\..\\b",
        "C:x",
        "\\\\server\\share\\x",
        "..",
        "a/..",
        "./a/b",
        "a/./b",
        "a//b",
        "a/",
        "",
        " a/b",
        "a/b.",
        "a/b\0",
        "a/b\n",
        "a/b:stream",
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void Paths_that_could_leave_the_content_folder_are_refused_everywhere(string path)
    {
        var store = content.Store;
        // Only the NUL character is expected in escaped form in the message; a newline is expected
        // as it stands.
        var printed = path.Replace("\0", "\\0");

        var load = Assert.Throws<ArgumentException>(() => store.Load<string>(path));
        Assert.Contains($"'{printed}'", load.Message);
        Assert.Throws<ArgumentException>(() => store.Load<byte[]>(path));
        // The throw must come from the LoadAsync call itself, not arrive later as the request's
        // Error.
        Assert.Throws<ArgumentException>(() => store.LoadAsync<string>(path));
        Assert.Throws<ArgumentException>(() => store.Exists(path));
        Assert.Throws<ArgumentException>(() => store.Release(path));
    }

    [Fact]
    public void An_absolute_path_to_a_real_file_is_refused()
    {
        // Named without its extension, as asset paths are: x.json does exist there, so a not-found
        // error would not satisfy the test.
        var outside = Path.Combine(content.Parent, "x");

        Assert.Throws<ArgumentException>(() => content.Store.Load<string>(outside));
    }

    [Fact]
    public void Plain_nested_paths_and_dots_inside_names_are_accepted()
    {
        content.Write("a/b.c/d..e.json", "dots");

        Assert.Equal("inside", content.Store.Load<string>("a/b"));
        Assert.Equal("dots", content.Store.Load<string>("a/b.c/d..e"));
    }
}

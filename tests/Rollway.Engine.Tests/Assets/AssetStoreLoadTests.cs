/*
 * Covers synchronous loading: how a path without an extension finds its file, how results are
 * cached and counted, and how failures are reported. Each test writes files through its own
 * ContentFolder, loads them from that folder's store and checks the value, exception or log entry.
 * Assets are cached per path and type. Each Load adds a reference, each Release gives one back,
 * and UnloadUnused drops the entries with none left, so the expected counts depend on the exact
 * order of calls in a test.
 */
using System.Text;
using System.Text.Json;
using Rollway.Engine.Assets;
using Rollway.Engine.Diagnostics;

namespace Rollway.Engine.Tests.Assets;

public sealed class AssetStoreLoadTests : IDisposable
{
    private readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    [Theory]
    [InlineData("Data/Note", "Data/Note.txt")]
    [InlineData("Data/Config", "Data/Config.json")]
    public void Text_is_found_by_path_without_extension(string path, string file)
    {
        // The é takes two bytes in UTF-8, so decoding the file as single-byte text would show up.
        content.Write(file, "héllo");

        Assert.Equal("héllo", content.Store.Load<string>(path));
    }

    [Fact]
    public void Text_drops_a_byte_order_mark_and_prefers_json_over_txt()
    {
        // The first three bytes are the UTF-8 byte order mark; left in, it would be an extra
        // character before the brace.
        content.Write("Data/Both.json", [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        content.Write("Data/Both.txt", "text");

        Assert.Equal("{}", content.Store.Load<string>("Data/Both"));
    }

    /// <summary>
    /// The first case gives the full file name; the other two rely on .json and .txt being tried
    /// after the bare path.
    /// </summary>
    [Theory]
    [InlineData("Raw/blob.bin", "Raw/blob.bin")]
    [InlineData("Raw/Settings", "Raw/Settings.json")]
    [InlineData("Raw/Readme", "Raw/Readme.txt")]
    public void Bytes_load_any_file_by_exact_name_or_with_a_known_extension(string path, string file)
    {
        // 255 never occurs in valid UTF-8, so the bytes must come through without being decoded as
        // text.
        byte[] bytes = [0, 1, 2, 255];
        content.Write(file, bytes);

        Assert.Equal(bytes, content.Store.Load<byte[]>(path));
    }

    [Fact]
    public void Json_documents_are_parsed()
    {
        content.Write("Levels/Normal/Level_12.json", "{\"levelType\": 3}");

        var document = content.Store.Load<JsonDocument>("Levels/Normal/Level_12");

        Assert.Equal(3, document.RootElement.GetProperty("levelType").GetInt32());
    }

    [Fact]
    public void Loads_are_cached_per_path_and_type_and_counted()
    {
        // The full path is kept so that the file can be overwritten behind the store's back.
        var file = content.Write("Data/Note.txt", "first");
        var store = content.Store;

        var a = store.Load<string>("Data/Note");
        var b = store.Load<string>("Data/Note");
        // The same file asked for as another type is a separate cache entry with its own count.
        var bytes = store.Load<byte[]>("Data/Note");
        Assert.Same(a, b);
        Assert.Equal("first"u8.ToArray(), bytes);

        // From here on a cached load still gives "first", while a fresh read would give "second".
        File.WriteAllText(file, "second");
        Assert.True(store.Release<byte[]>(bytes));
        Assert.True(store.Release<string>(a));
        Assert.Equal(1, store.UnloadUnused()); // only the bytes; the text still has one holder
        // The text count goes from 2 to 1 with the release above and back to 2 with this load,
        // hence the two releases below.
        Assert.Same(a, store.Load<string>("Data/Note"));

        // A path alone is enough now, because the bytes entry is gone and only the text is held
        // under it.
        Assert.True(store.Release("Data/Note"));
        Assert.True(store.Release("Data/Note"));
        Assert.Equal(1, store.UnloadUnused());
        Assert.Equal("second", store.Load<string>("Data/Note")); // dropped, so read again
    }

    [Fact]
    public void UnloadUnused_drops_only_unreferenced_assets_and_disposes_them()
    {
        var store = content.Store;
        store.RegisterLoader([".trk"], source => new TrackedAsset(source.ReadText()));
        content.Write("Kept.trk", "kept");
        content.Write("Dropped.trk", "dropped");
        // Shares its path with Dropped.trk, so "Dropped" is cached as two types.
        content.Write("Dropped.txt", "text");

        var kept = store.Load<TrackedAsset>("Kept");
        var dropped = store.Load<TrackedAsset>("Dropped");
        store.Load<string>("Dropped");
        store.Release<TrackedAsset>(dropped);
        store.Release<string>(store.Load<string>("Dropped")); // two loads, two releases: unreferenced
        // The tracked asset under this path no longer has a holder, so the release is not
        // ambiguous and takes the text's last reference.
        store.Release("Dropped");

        Assert.Equal(2, store.UnloadUnused());
        Assert.True(dropped.Disposed);
        Assert.False(kept.Disposed);
        Assert.Same(kept, store.Load<TrackedAsset>("Kept"));
        Assert.Equal(0, store.UnloadUnused());
    }

    [Fact]
    public void Releasing_what_is_not_held_is_refused_with_a_warning()
    {
        var store = content.Store;
        content.Write("Data/Note.txt", "x");
        var text = store.Load<string>("Data/Note");
        store.Release<string>(text);

        // Three ways of not holding something: a reference already given back, a path never
        // loaded, and an object the store did not hand out. Each must add one warning.
        Assert.False(store.Release<string>(text));
        Assert.False(store.Release("Data/Other"));
        Assert.False(store.Release<object>(new object()));
        Assert.Equal(3, content.Log.Messages(LogLevel.Warning).Count);
        Assert.Equal(1, store.UnloadUnused()); // the count did not go below zero and strand the entry
    }

    [Fact]
    public void Releasing_a_path_held_as_two_types_asks_for_the_asset()
    {
        var store = content.Store;
        content.Write("Data/Note.txt", "x");
        store.Load<string>("Data/Note");
        store.Load<byte[]>("Data/Note");

        // Each type has one holder, and the path does not say which to release. The store throws
        // and leaves both counts alone, so nothing can be unloaded afterwards.
        var error = Assert.Throws<InvalidOperationException>(() => store.Release("Data/Note"));
        Assert.Contains("Data/Note", error.Message);
        Assert.Equal(0, store.UnloadUnused());
    }

    /// <summary>
    /// The second case has no folder part, so the folder to report is the root itself.
    /// </summary>
    [Theory]
    [InlineData("Levels/Normal/Level_12", "Levels/Normal", "Level_12.json")]
    [InlineData("Missing", "", "Missing.json")]
    public void A_missing_asset_names_the_path_and_the_folder_looked_in(string path, string folder, string fileName)
    {
        // The folder exists in the first case, so only the file is missing.
        Directory.CreateDirectory(Path.Combine(content.Root, "Levels", "Normal"));
        var expectedFolder = Path.Combine(content.Root, folder).TrimEnd(Path.DirectorySeparatorChar);

        var error = Assert.Throws<AssetNotFoundException>(() => content.Store.Load<JsonDocument>(path));

        Assert.Equal(path, error.AssetPath);
        Assert.Equal(expectedFolder, error.Folder);
        Assert.Contains($"'{path}'", error.Message);
        Assert.Contains(expectedFolder, error.Message);
        Assert.Contains(fileName, error.Message);
    }

    [Fact]
    public void A_failing_loader_is_reported_with_its_error_and_nothing_is_cached()
    {
        var store = content.Store;
        var calls = 0;
        var failure = new FormatException("bad header");
        // The type argument is spelled out because a lambda that only throws gives the compiler
        // nothing to infer it from.
        store.RegisterLoader<TrackedAsset>([".trk"], _ =>
        {
            calls++;
            throw failure;
        });
        var file = content.Write("Broken.trk", "x");

        var error = Assert.Throws<AssetLoadException>(() => store.Load<TrackedAsset>("Broken"));
        // The loader's own exception instance must be kept, not a copy or just its text.
        Assert.Same(failure, error.InnerException);
        Assert.Equal("Broken", error.AssetPath);
        Assert.Equal(file, error.FilePath);
        Assert.Contains("'Broken'", error.Message);
        Assert.Contains("bad header", error.Message);

        Assert.Throws<AssetLoadException>(() => store.Load<TrackedAsset>("Broken"));
        Assert.Equal(2, calls); // a failure is not cached: the next load tries again
    }

    /// <summary>
    /// One text is cut off in the middle of an object, the other is not JSON from its first
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": ")]
    [InlineData("not json")]
    public void Damaged_json_is_a_load_error_naming_the_path(string text)
    {
        content.Write("Levels/Bad.json", text);

        var error = Assert.Throws<AssetLoadException>(() => content.Store.Load<JsonDocument>("Levels/Bad"));

        // The parser throws a type derived from JsonException, so an exact type check would fail
        // here.
        Assert.IsAssignableFrom<JsonException>(error.InnerException);
        Assert.Contains("'Levels/Bad'", error.Message);
    }

    [Fact]
    public void Invalid_utf8_text_is_a_load_error_rather_than_garbled_text()
    {
        // 0xC3 opens a two-byte sequence whose second byte must lie between 0x80 and 0xBF, and
        // 0x28 does not. The letter a fills column 1, so the error points at column 2.
        content.Write("Data/Bad.txt", [(byte)'a', 0xC3, 0x28]);

        var error = Assert.Throws<AssetLoadException>(() => content.Store.Load<string>("Data/Bad"));

        Assert.Contains("line 1, column 2: byte 0xC3 is not valid UTF-8", error.Message);
    }

    [Fact]
    public void A_loader_that_returns_nothing_is_a_load_error()
    {
        // The loader is legal to register; the error must come when its null result reaches the
        // store.
        content.Store.RegisterLoader<TrackedAsset>([".trk"], _ => null!);
        content.Write("Empty.trk", "");

        var error = Assert.Throws<AssetLoadException>(() => content.Store.Load<TrackedAsset>("Empty"));
        Assert.Contains("returned nothing", error.Message);
    }

    [Fact]
    public void A_type_without_a_loader_is_refused()
    {
        // The file exists, so the refusal can only be about the type, for which this test
        // registers no loader.
        content.Write("Kept.trk", "x");

        var error = Assert.Throws<InvalidOperationException>(() => content.Store.Load<TrackedAsset>("Kept"));
        Assert.Contains(nameof(TrackedAsset), error.Message);
    }

    [Fact]
    public void A_registered_loader_replaces_the_built_in_one_and_its_extensions_count_for_bytes()
    {
        var store = content.Store;
        // Upper-casing marks the result as this loader's work, since the built-in one returns text
        // unchanged.
        store.RegisterLoader([".md"], source => source.ReadText().ToUpperInvariant());
        content.Write("Docs/Guide.md", "guide");

        Assert.Equal("GUIDE", store.Load<string>("Docs/Guide"));
        // The extension was registered for strings, yet a byte load finds the file by it and
        // returns the raw lower-case content.
        Assert.Equal("guide"u8.ToArray(), store.Load<byte[]>("Docs/Guide"));
        Assert.True(store.Exists("Docs/Guide"));
    }

    /// <summary>
    /// An extension needs a leading dot, something after it, and no slash of either kind.
    /// </summary>
    [Theory]
    [InlineData("json")]
    [InlineData(".")]
    [InlineData("./x")]
    [InlineData(".a/b")]
    [InlineData(".a\\b")]
    public void Bad_loader_extensions_are_refused(string extension)
    {
        Assert.Throws<ArgumentException>(() => content.Store.RegisterLoader([extension], source => source.Bytes));
    }

    [Fact]
    public void Exists_checks_the_exact_name_and_every_known_extension_but_not_folders()
    {
        content.Write("Levels/Normal/Level_1.json", "{}");
        content.Write("Raw/blob.bin", [1]);

        Assert.True(content.Store.Exists("Levels/Normal/Level_1"));
        Assert.True(content.Store.Exists("Raw/blob.bin"));
        Assert.False(content.Store.Exists("Levels/Normal/Level_2"));
        // Levels/Normal is there on disk, but as a folder it does not count as an asset.
        Assert.False(content.Store.Exists("Levels/Normal"));
    }

    [Fact]
    public void The_root_is_kept_as_a_full_path_and_defaults_beside_the_executable()
    {
        // The root is passed as a relative path with a trailing separator, and RootFolder must
        // come back absolute and without one.
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, content.Root);
        using var store = new AssetStore(relative + Path.DirectorySeparatorChar, new Logger());

        Assert.Equal(content.Root, store.RootFolder);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), AssetStore.DefaultRoot());
    }

    [Fact]
    public void A_missing_content_folder_is_reported_when_the_store_is_made()
    {
        // The warning is logged by the constructor, so the test needs a store and sink of its own.
        var sink = new MemoryLogSink();
        var root = Path.Combine(content.Parent, "nowhere");

        using var store = new AssetStore(root, new Logger(sink));

        Assert.Contains(sink.Messages(LogLevel.Warning), m => m.Contains(root));
        // A missing root is not fatal: the store can still be asked and simply finds nothing.
        Assert.False(store.Exists("Anything"));
    }

    [Fact]
    public void A_disposed_store_disposes_its_assets_and_refuses_loads()
    {
        var store = content.Store;
        store.RegisterLoader([".trk"], source => new TrackedAsset(source.ReadText()));
        content.Write("Kept.trk", "kept");
        var kept = store.Load<TrackedAsset>("Kept");

        // The asset still has a holder here; disposing the store overrides the count.
        // ContentFolder disposes the same store again after the test, so a second call must do no
        // harm.
        store.Dispose();

        Assert.True(kept.Disposed);
        Assert.Throws<ObjectDisposedException>(() => store.Load<TrackedAsset>("Kept"));
        Assert.Throws<ObjectDisposedException>(() => store.LoadAsync<TrackedAsset>("Kept"));
        store.Update(); // the engine may still tick during shutdown
        Assert.Equal(0, store.UnloadUnused());
    }
}

/*
 * Covers the everyday behaviour of the preference store: typed values, defaults, removal, when a
 * save really writes, refused input and the choice of the default path. Most tests open a store in
 * a temporary folder, change it, save it and open the folder again to compare memory with disk.
 * Set and SampleOf let the data-driven tests work with int, float and string alike by choosing the
 * setter from the value's runtime type. Because an unchanged store skips writing, some tests
 * delete the file and watch whether it returns.
 */
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Storage;

namespace Rollway.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly PrefsFolder folder = new();

    public void Dispose() => folder.Dispose();

    // Odd keys and values together in one file, so one entry's escaping cannot disturb another's.
    private static readonly (string Key, object Value)[] OddEntries =
    [
        ("LEVEL", 12),
        ("INT_MIN", int.MinValue),
        ("INT_MAX", int.MaxValue),
        ("SPEED", 1.5f),
        ("TENTH", 0.1f),
        ("TINY", float.Epsilon),
        ("HUGE", float.MaxValue),
        ("NEGATIVE_ZERO", -0f),
        ("NAN", float.NaN),
        ("INFINITY", float.PositiveInfinity),
        ("MINUS_INFINITY", float.NegativeInfinity),
        ("NAME", "Ann"),
        ("EMPTY", ""),
        ("ESCAPES", "say \"hi\" \\ / \n\t\r \u0000 \u001f </script> & '"),
        ("UNICODE", "ünïcødé 日本語 😀 \u2028\u2029 \uFEFF"),
        ("", "the empty key"),
        ("key \"with\" quotes\\and\nnewline", 7),
        ("ключ 😀", -3.25f),
        ("RATE_US_DATE", "12/23/2026 10:15:00"),
    ];

    [Fact]
    public void EveryKindRoundTripsInMemoryAndThroughTheFile()
    {
        var store = folder.Open();
        // All entries go in before the first check, so a later key that overwrote or disturbed an
        // earlier one would be noticed.
        foreach (var (key, value) in OddEntries)
        {
            Set(store, key, value);
        }

        AssertHolds(store, "in memory");
        Assert.True(store.Save());

        var reopened = folder.Open(out var log);
        AssertHolds(reopened, "after reopening");
        // Odd but valid entries must load without a single message.
        Assert.Empty(log.Lines);
        Assert.Equal(PrefsFolder.Snapshot(store), PrefsFolder.Snapshot(reopened));

        static void AssertHolds(PreferenceStore store, string when)
        {
            foreach (var (key, value) in OddEntries)
            {
                Assert.True(store.HasKey(key), $"{when}: missing \"{key}\"");
                switch (value)
                {
                    case int i:
                        // The fallback differs from the expected number, so a lost entry cannot
                        // pass by accident. For int.MaxValue the sum wraps to int.MinValue in an
                        // unchecked context, which still differs.
                        Assert.Equal(i, store.GetInt(key, i + 1));
                        break;
                    case float f:
                        // Bit patterns, so -0 and NaN are checked exactly.
                        Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(store.GetFloat(key, 99f)));
                        break;
                    default:
                        Assert.Equal((string)value, store.GetString(key, "default"));
                        break;
                }
            }
        }
    }

    private static readonly string[] Kinds = ["int", "float", "string"];

    /// <summary>
    /// Nine pairs, including a kind followed by itself, which must simply keep the value.
    /// </summary>
    public static TheoryData<string, string> KindPairs()
    {
        var data = new TheoryData<string, string>();
        foreach (var first in Kinds)
        {
            foreach (var second in Kinds)
            {
                data.Add(first, second);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(KindPairs))]
    public void AKeyHoldsOnlyTheKindLastSetAndOtherKindsReadAsTheDefault(string first, string second)
    {
        var store = folder.Open();
        Set(store, "KEY", SampleOf(first));
        // The second set replaces the entry whatever its kind, so one key cannot hold an int and a
        // string side by side.
        Set(store, "KEY", SampleOf(second));
        Assert.True(store.Save());

        // The same expectations apply to the live store and to one read from the file, so the kind
        // has to be saved with the value.
        foreach (var opened in new[] { store, folder.Open() })
        {
            Assert.True(opened.HasKey("KEY"));
            // Reading as another kind gives the default without converting: a key set to 2.5f
            // reads as -1 here, not as 2.
            Assert.Equal(second == "int" ? 42 : -1, opened.GetInt("KEY", -1));
            Assert.Equal(second == "float" ? 2.5f : -1f, opened.GetFloat("KEY", -1f));
            Assert.Equal(second == "string" ? "text" : "none", opened.GetString("KEY", "none"));
        }
    }

    [Fact]
    public void MissingKeysReadAsTheGivenOrBuiltInDefault()
    {
        var store = folder.Open();
        Assert.False(store.HasKey("LEVEL"));
        Assert.Equal(0, store.GetInt("LEVEL"));
        Assert.Equal(5, store.GetInt("LEVEL", 5));
        Assert.Equal(0f, store.GetFloat("LEVEL"));
        Assert.Equal(0.5f, store.GetFloat("LEVEL", 0.5f));
        Assert.Equal("", store.GetString("LEVEL"));
        // A default that looks like a number comes back as the text it is.
        Assert.Equal("0", store.GetString("LEVEL", "0"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAllRemoveValuesAndTheRemovalIsSaved()
    {
        var store = folder.Open();
        store.SetInt("COINS", 120);
        store.SetFloat("VOLUME", 0.75f);
        store.SetString("APP_VERSION", "1.2");
        Assert.True(store.Save());

        store.DeleteKey("VOLUME");
        // Deleting an absent key is allowed and does nothing.
        store.DeleteKey("NOT_THERE");
        Assert.False(store.HasKey("VOLUME"));
        Assert.Equal(1f, store.GetFloat("VOLUME", 1f));
        Assert.True(store.Save());

        var reopened = folder.Open();
        Assert.False(reopened.HasKey("VOLUME"));
        Assert.Equal(120, reopened.GetInt("COINS"));
        Assert.Equal("1.2", reopened.GetString("APP_VERSION"));

        reopened.DeleteAll();
        Assert.False(reopened.HasKey("COINS"));
        Assert.False(reopened.HasKey("APP_VERSION"));
        Assert.True(reopened.Save());
        // An empty store is saved as such; the deleted values must not return from the backup.
        Assert.Empty(PrefsFolder.Snapshot(folder.Open()));
    }

    [Fact]
    public void SaveWritesNothingUntilAValueReallyChanges()
    {
        var store = folder.Open();
        // With nothing ever set, Save succeeds but creates no file.
        Assert.True(store.Save());
        Assert.False(File.Exists(folder.FilePath));

        store.SetInt("LEVEL", 3);
        store.SetFloat("NAN", float.NaN);
        store.SetString("NAME", "Ann");
        Assert.True(store.Save());

        // With the file gone, any write would bring it back.
        File.Delete(folder.FilePath);
        store.SetInt("LEVEL", 3);
        // NaN is unequal to itself under ==, so a plain comparison would see a change here and
        // write the file again.
        store.SetFloat("NAN", float.NaN);
        store.SetString("NAME", "Ann");
        store.DeleteKey("NOT_THERE");
        // Success means that nothing is left to save, so skipping the write still returns true.
        Assert.True(store.Save());
        Assert.False(File.Exists(folder.FilePath));

        // Changed and changed back before the save: the file already holds these values.
        store.SetInt("LEVEL", 4);
        // The decision rests on comparing values with those last saved; a flag raised by the
        // setter would cause a write here.
        store.SetInt("LEVEL", 3);
        Assert.True(store.Save());
        Assert.False(File.Exists(folder.FilePath));

        // -0 and 0 are different values to the store.
        store.SetFloat("ZERO", 0f);
        Assert.True(store.Save());
        Assert.True(File.Exists(folder.FilePath));
        File.Delete(folder.FilePath);
        // Under == the two zeros are equal, so the store has to compare more strictly than that to
        // notice this change.
        store.SetFloat("ZERO", -0f);
        Assert.True(store.Save());
        Assert.True(File.Exists(folder.FilePath));
    }

    [Fact]
    public void TextThatUtf8CannotHoldIsRefusedAsAValueOrAKeyWithAnError()
    {
        // Built in code: attribute arguments are stored as UTF-8 and would lose the lone surrogates.
        foreach (var badText in new[] { "broken \ud800 text", "ends with a high surrogate \ud83d", "\ude00 starts with a low surrogate" })
        {
            // Each text gets its own folder, since the loop runs inside one test and would
            // otherwise find the previous file.
            using var caseFolder = new PrefsFolder();
            var store = caseFolder.Open(out var log);
            store.SetString("KEY", "before");
            store.SetString("KEY", badText);
            Assert.Single(log.Messages(LogLevel.Error));
            // A refused value leaves the earlier one standing instead of clearing the key.
            Assert.Equal("before", store.GetString("KEY"));

            store.SetInt(badText, 1);
            // The log keeps its entries, so the refused key adds a second error to the one from
            // the refused value.
            Assert.Equal(2, log.Messages(LogLevel.Error).Count);
            // Asking for a bad key is harmless: the answer is false, with no exception.
            Assert.False(store.HasKey(badText));

            Assert.True(store.Save());
            Assert.Equal(PrefsFolder.Snapshot(store), PrefsFolder.Snapshot(caseFolder.Open()));
        }
    }

    [Fact]
    public void NullKeysAndValuesAreProgrammingErrors()
    {
        var store = folder.Open();
        // Null throws, unlike the broken text above, which is logged and ignored so that the
        // program runs on.
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => store.SetString("KEY", null!));
        Assert.Throws<ArgumentException>(() => new PreferenceStore(" ", new Logger()));
    }

    [Fact]
    public void TheDefaultFileIsInTheConfigFolderUnlessTheVariableNamesAFileOrFolder()
    {
        var config = Path.Combine(folder.Folder, "config");
        var inConfig = Path.Combine(config, "Rollway", "prefs.json");
        var named = Path.Combine(folder.Folder, "elsewhere", "my.json");
        // The trailing separator is the only sign that this path is a folder, since it has not
        // been created.
        var notYetAFolder = Path.Combine(folder.Folder, "new") + Path.DirectorySeparatorChar;
        (string? Variable, string ConfigFolder, string Expected)[] cases =
        [
            (null, config, inConfig),
            ("", config, inConfig),
            ("  ", config, inConfig),
            (named, config, named),
            (folder.Folder, config, folder.FilePath),
            (notYetAFolder, config, Path.Combine(notYetAFolder, "prefs.json")),
            ("some.json", config, Path.GetFullPath("some.json")),
            (null, "", Path.Combine(AppContext.BaseDirectory, "Rollway", "prefs.json")),
        ];

        // An unset or blank variable selects the config folder. An existing folder, or a path
        // ending in a separator, gets prefs.json added, and a relative name is made absolute from
        // the current directory. With no config folder the program's own directory is used.
        foreach (var (variable, configFolder, expected) in cases)
        {
            Assert.Equal(expected, PreferenceStore.ResolveDefaultPath(variable, configFolder));
        }
    }

    /// <summary>
    /// The samples differ from the defaults -1, -1f and "none" used with them, so a stored value
    /// and a fallback cannot be confused.
    /// </summary>
    private static object SampleOf(string kind) => kind switch
    {
        "int" => 42,
        "float" => 2.5f,
        _ => "text",
    };

    /// <summary>
    /// Picks the setter from the boxed type. Anything other than int, float or string fails at the
    /// cast, so a new kind needs its own case here.
    /// </summary>
    private static void Set(PreferenceStore store, string key, object value)
    {
        switch (value)
        {
            case int i:
                store.SetInt(key, i);
                break;
            case float f:
                store.SetFloat(key, f);
                break;
            default:
                store.SetString(key, (string)value);
                break;
        }
    }
}

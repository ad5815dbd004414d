/*
 * Places special files where the preference store keeps its own and checks that saving fails
 * without disturbing them. SpecialFile creates such an entry and reports whether it is still
 * intact, while PrefsFolder supplies the folder and the four paths. The obstacle is put there
 * before opening in some tests and after it in another, so both moments are covered. The last
 * tests call the static path helpers, which judge or complete a path without a store being opened.
 */
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Storage;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Storage;

/// <summary>A device node, pipe or socket where a preference file would be is never read, moved aside or replaced.</summary>
public sealed class PreferenceStoreSpecialFileTests : IDisposable
{
    private readonly PrefsFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string> SpecialPlaces => new() { "main", "backup", "temp", "backup temp" };

    [Theory]
    [MemberData(nameof(SpecialPlaces))]
    public void A_special_file_in_any_of_the_store_files_places_is_left_as_it_is_and_nothing_is_saved(string place)
    {
        var path = place switch
        {
            "main" => folder.FilePath,
            "backup" => folder.BackupPath,
            "temp" => folder.TempPath,
            _ => folder.BackupTempPath,
        };
        // One save creates the main file but no backup, so the other three places are still free
        // for the special file.
        var first = folder.Open();
        first.SetInt("LEVEL", 2);
        Assert.True(first.Save());
        // The main file just saved occupies the path and has to go before a special file can be
        // made there.
        if (place == "main")
        {
            File.Delete(path);
        }

        using var special = new SpecialFile(path);

        var store = folder.Open(out var log);
        store.SetInt("LEVEL", 3);

        Assert.False(store.Save());
        Assert.True(special.IsIntact);
        // Moving it aside would be the normal answer to an unreadable file, so the absence of kept
        // files shows that this one was recognised.
        Assert.Empty(folder.FilesStartingWith(PreferenceStore.FileName + ".damaged-"));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(path, StringComparison.Ordinal) && m.Contains("not a regular file", StringComparison.Ordinal));
        Assert.Equal(3, store.GetInt("LEVEL"));
    }

    [Fact]
    public void A_special_file_that_appears_after_the_start_is_not_replaced_by_a_save()
    {
        var store = folder.Open(out var log);
        // The store has already looked at the folder and found it empty, so the save has to check
        // the path again by itself.
        using var special = new SpecialFile(folder.FilePath);
        store.SetInt("LEVEL", 3);

        Assert.False(store.Save());
        Assert.True(special.IsIntact);
        // The refusal must not leave a half-finished save behind.
        Assert.False(File.Exists(folder.TempPath));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("not a regular file", StringComparison.Ordinal));
    }

    [Fact]
    public void A_link_to_the_null_device_is_refused_and_the_device_stays()
    {
        File.CreateSymbolicLink(folder.FilePath, "/dev/null");

        var store = folder.Open();
        store.SetInt("LEVEL", 3);

        Assert.False(store.Save());
        // The link must survive too: replacing it with a regular file would leave the device alone
        // but still change the user's setup.
        Assert.Equal("/dev/null", new FileInfo(folder.FilePath).LinkTarget);
        Assert.Equal(PathKind.Special, FileKinds.Of("/dev/null"));
    }

    /// <summary>
    /// A null problem means the path is usable; otherwise the text must occur in the message.
    /// </summary>
    public static TheoryData<string, string?> PathProblems => new()
    {
        { "missing file in the folder", null },
        { "missing file in a folder yet to make", null },
        { "regular file", null },
        { "folder", "is a folder" },
        { "special file", "not a regular file" },
        { "under a file", "is not a folder" },
    };

    [Theory]
    [MemberData(nameof(PathProblems))]
    public void A_path_is_accepted_when_a_file_can_be_kept_there(string what, string? problem)
    {
        // All three obstacles exist in each row, and the row only selects which path is asked
        // about.
        File.WriteAllText(Path.Combine(folder.Folder, "plain"), "x");
        Directory.CreateDirectory(Path.Combine(folder.Folder, "sub"));
        using var special = new SpecialFile(Path.Combine(folder.Folder, "sock"));
        // Neither new nor deeper exists, so folders that can still be made are acceptable. The
        // last arm goes through the regular file plain as though it were a folder.
        var path = Path.Combine(folder.Folder, what switch
        {
            "missing file in the folder" => "prefs.json",
            "missing file in a folder yet to make" => "new/deeper/prefs.json",
            "regular file" => "plain",
            "folder" => "sub",
            "special file" => "sock",
            _ => "plain/prefs.json",
        });

        var found = PreferenceStore.FindPathProblem(path);

        if (problem == null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.Contains(problem, found);
        }
    }

    [Fact]
    public void A_folder_given_as_the_path_means_the_usual_file_inside_it()
    {
        Assert.Equal(Path.Combine(folder.Folder, PreferenceStore.FileName), PreferenceStore.ResolvePath(folder.Folder));
        // This folder does not exist yet, so the trailing slash alone marks it as one. In the next
        // case p.json has no slash and no folder of that name, so it is taken as the file.
        Assert.Equal(Path.Combine(folder.Folder, "new", PreferenceStore.FileName), PreferenceStore.ResolvePath(Path.Combine(folder.Folder, "new") + "/"));
        Assert.Equal(Path.Combine(folder.Folder, "p.json"), PreferenceStore.ResolvePath(Path.Combine(folder.Folder, "p.json")));
    }
}

/*
 * Puts a preference store through interrupted saves, damaged files and blocked paths, then opens a
 * second store on the same folder to see what a restart would find. PrefsFolder supplies the
 * temporary folder, the paths of the main, backup and temporary files, and snapshots for comparing
 * values. Stores save the main file and keep the previous one as a backup, and opening falls back
 * from main to backup to defaults. Bad files are made by Damage, and crashes by an exception
 * thrown from the store's stage hook.
 */
using System.Text;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Storage;

namespace Rollway.Engine.Tests.Storage;

/// <summary>Crashes during a save, damaged files and failing disks: the player's values must survive all of them.</summary>
public sealed class PreferenceStoreRecoveryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so theory rows do not share a
    /// folder.
    /// </summary>
    private readonly PrefsFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Pairs each save stage with the files that exist beforehand. Stages travel as names and are
    /// parsed back in the test.
    /// </summary>
    public static TheoryData<string, string> CrashPoints()
    {
        var data = new TheoryData<string, string>();
        foreach (var stage in Enum.GetValues<SaveStage>())
        {
            // The very first save has no earlier file to back up.
            if (stage >= SaveStage.TempWritten)
            {
                data.Add("first save", stage.ToString());
            }

            // With an earlier file present, all stages apply, including those before TempWritten
            // that the first save leaves out.
            data.Add("over a file", stage.ToString());
            data.Add("over a file and a backup", stage.ToString());
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(CrashPoints))]
    public void ACrashAtAnyStepOfASaveLeavesEitherAllOldOrAllNewValues(string before, string stageName)
    {
        var stage = Enum.Parse<SaveStage>(stageName);
        var store = folder.Open();
        if (before != "first save")
        {
            store.SetInt("LEVEL", 4);
            store.SetFloat("VOLUME", 0.5f);
            store.SetString("NAME", "Ann");
            store.SetInt("COINS", 100);
            Assert.True(store.Save());
        }

        if (before == "over a file and a backup")
        {
            // The second save turns the first file into the backup, so the interrupted save finds
            // both files in place.
            store.SetInt("LEVEL", 5);
            Assert.True(store.Save());
        }

        // Nothing has changed since the last save, so this is also what the disk holds; for a
        // first save it is empty.
        var oldValues = PrefsFolder.Snapshot(store);
        // Changes, a removal and an addition together make a half-applied save differ from both
        // the old and the new snapshot.
        store.SetInt("LEVEL", 6);
        store.SetFloat("VOLUME", 0.25f);
        store.SetString("NAME", "Bob");
        store.DeleteKey("COINS");
        store.SetInt("HEALTH_KEY", 2);
        var newValues = PrefsFolder.Snapshot(store);
        // The hook runs inside Save, so throwing from it abandons the work at exactly that stage.
        store.SaveStageHook = reached =>
        {
            if (reached == stage)
            {
                throw new SimulatedCrashException();
            }
        };

        // The exception has to pass through Save uncaught. A write error is different: there Save
        // logs it and returns false.
        Assert.Throws<SimulatedCrashException>(() => store.Save());

        // Only at Replaced has the new file taken the place of the old one; at the other stages a
        // restart must still see the old values.
        var expected = stage == SaveStage.Replaced ? newValues : oldValues;
        var restarted = folder.Open(out var log);
        Assert.Equal(expected, PrefsFolder.Snapshot(restarted));
        // An interrupted save is recovered silently, since no values were damaged.
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.False(File.Exists(folder.TempPath));
        Assert.False(File.Exists(folder.BackupTempPath));

        // The store that was interrupted carries on: its values are intact and its next save completes.
        store.SaveStageHook = null;
        Assert.Equal(newValues, PrefsFolder.Snapshot(store));
        // A further change guarantees that the next save has something to write, as a store
        // without changes skips writing.
        store.SetInt("AFTER", 1);
        Assert.True(store.Save());
        Assert.Equal(PrefsFolder.Snapshot(store), PrefsFolder.Snapshot(folder.Open()));

        // The backup is the file that was current before that save.
        File.Delete(folder.FilePath);
        Assert.Equal(expected, PrefsFolder.Snapshot(folder.Open()));
    }

    /// <summary>
    /// Six kinds of damage, each with and without a backup, give twelve rows.
    /// </summary>
    public static TheoryData<string, bool> Damages()
    {
        var data = new TheoryData<string, bool>();
        foreach (var damage in new[] { "truncated", "empty", "zero-filled", "wrong checksum", "garbage", "future format" })
        {
            data.Add(damage, false);
            data.Add(damage, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ABadFileIsKeptAsideAndTheStoreFallsBackToTheBackupOrToDefaults(string damage, bool withBackup)
    {
        var store = folder.Open();
        store.SetInt("LEVEL", 3);
        // The "wrong checksum" damage searches for this exact entry, so changing 120 here means
        // changing Damage as well.
        store.SetInt("COINS", 120);
        Assert.True(store.Save());
        // After the second save the backup holds these values, LEVEL 3 without NAME, while the
        // main file holds LEVEL 4 and "Ann". The two can therefore be told apart after the
        // fallback.
        var backupValues = PrefsFolder.Snapshot(store);
        if (withBackup)
        {
            store.SetInt("LEVEL", 4);
            store.SetString("NAME", "Ann");
            Assert.True(store.Save());
        }

        var bad = Damage(damage, File.ReadAllBytes(folder.FilePath));
        File.WriteAllBytes(folder.FilePath, bad);

        var restarted = folder.Open(out var log);

        Assert.Equal(withBackup ? backupValues : [], PrefsFolder.Snapshot(restarted));
        // A file in a newer format gets its own name prefix, because it is not broken and may
        // still be of use to a newer program.
        var kept = Assert.Single(folder.FilesStartingWith(damage == "future format" ? "prefs.json.newer-" : "prefs.json.damaged-"));
        Assert.Equal(bad, File.ReadAllBytes(kept));
        // The space after the path matters: the names of kept files begin with the same path, and
        // the message must also name the main file itself.
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(folder.FilePath + " ") && m.Contains(kept));
        if (withBackup)
        {
            // Falling back to the backup is a warning, while losing the values altogether is an
            // error.
            Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(folder.BackupPath));
        }
        else
        {
            Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("default values"));
        }

        // Playing on writes a new file and leaves the kept one alone.
        restarted.SetInt("LEVEL", 9);
        Assert.True(restarted.Save());
        Assert.Equal(bad, File.ReadAllBytes(kept));
        Assert.Equal(PrefsFolder.Snapshot(restarted), PrefsFolder.Snapshot(folder.Open()));
    }

    [Fact]
    public void AMissingFileIsRestoredFromTheBackupAndWrittenAgainAtTheNextSave()
    {
        var store = folder.Open();
        store.SetInt("LEVEL", 3);
        Assert.True(store.Save());
        var backupValues = PrefsFolder.Snapshot(store);
        store.SetInt("LEVEL", 4);
        Assert.True(store.Save());
        // Taken before the restart, to show later that restoring and saving leave the backup byte
        // for byte the same.
        var backupBytes = File.ReadAllBytes(folder.BackupPath);
        File.Delete(folder.FilePath);

        var restarted = folder.Open(out var log);
        Assert.Equal(backupValues, PrefsFolder.Snapshot(restarted));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(folder.FilePath) && m.Contains(folder.BackupPath));

        // No value was set after the restart, yet this save has work to do, because values that
        // came from the backup are not in the main file.
        Assert.True(restarted.Save());
        Assert.Equal(backupValues, PrefsFolder.Snapshot(folder.Open()));
        // There was no main file to back up, so the save must not touch the only good copy.
        Assert.Equal(backupBytes, File.ReadAllBytes(folder.BackupPath));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhenTheBackupIsBadTooBothAreKeptAsideAndTheStoreStartsEmpty(bool mainFileDamaged)
    {
        var store = folder.Open();
        store.SetInt("LEVEL", 3);
        Assert.True(store.Save());
        store.SetInt("LEVEL", 4);
        Assert.True(store.Save());
        // Damage is applied to the backup itself, which holds LEVEL 3 from the first save.
        var badBackup = Damage("truncated", File.ReadAllBytes(folder.BackupPath));
        File.WriteAllBytes(folder.BackupPath, badBackup);
        if (mainFileDamaged)
        {
            File.WriteAllBytes(folder.FilePath, Damage("zero-filled", File.ReadAllBytes(folder.FilePath)));
        }
        else
        {
            File.Delete(folder.FilePath);
        }

        var restarted = folder.Open(out var log);

        Assert.Empty(PrefsFolder.Snapshot(restarted));
        var keptBackup = Assert.Single(folder.FilesStartingWith("prefs.json.bak.damaged-"));
        Assert.Equal(badBackup, File.ReadAllBytes(keptBackup));
        // A deleted main file leaves nothing to keep. The prefix does not match the kept backup,
        // whose name continues with .bak.
        Assert.Equal(mainFileDamaged ? 1 : 0, folder.FilesStartingWith("prefs.json.damaged-").Length);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(keptBackup));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("default values"));
    }

    [Fact]
    public void KeptFilesAreNeverOverwrittenByALaterOne()
    {
        var first = Encoding.UTF8.GetBytes("{\"format\":1,");
        var second = Encoding.UTF8.GetBytes("not json at all");
        File.WriteAllBytes(folder.FilePath, first);
        // Opened only for its effect: the bad file is moved aside, which frees the path for the
        // second one. The two openings follow closely, so names must stay distinct even then.
        folder.Open();
        File.WriteAllBytes(folder.FilePath, second);
        folder.Open();

        var kept = folder.FilesStartingWith("prefs.json.damaged-").Select(File.ReadAllBytes).ToArray();
        Assert.Equal(2, kept.Length);
        Assert.Contains(kept, bytes => bytes.SequenceEqual(first));
        Assert.Contains(kept, bytes => bytes.SequenceEqual(second));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TemporaryFilesLeftByAnInterruptedSaveAreIgnoredAndRemoved(bool withFile)
    {
        if (withFile)
        {
            var store = folder.Open();
            store.SetString("NAME", "Ann");
            Assert.True(store.Save());
        }

        // One leftover is JSON cut off in the middle, the other a block of zeros; neither may be
        // taken for values.
        File.WriteAllText(folder.TempPath, "{\"format\":1,\"check");
        File.WriteAllBytes(folder.BackupTempPath, new byte[40]);

        var restarted = folder.Open(out var log);

        // Without a saved file the name reads as the empty default, so nothing was picked up from
        // the leftovers.
        Assert.Equal(withFile ? "Ann" : "", restarted.GetString("NAME"));
        Assert.False(File.Exists(folder.TempPath));
        Assert.False(File.Exists(folder.BackupTempPath));
        Assert.Empty(log.Messages(LogLevel.Error));
        // Leftovers are deleted outright, not kept aside like a damaged main file.
        Assert.Empty(folder.FilesStartingWith("prefs.json.damaged-"));
    }

    /// <summary>
    /// The blocked names cover writing the new file, copying the backup, and putting the backup in
    /// place.
    /// </summary>
    [Theory]
    [InlineData("prefs.json.tmp")]
    [InlineData("prefs.json.bak.tmp")]
    [InlineData("prefs.json.bak")]
    public void ASaveThatCannotWriteReportsFalseAndLosesNothing(string blockedName)
    {
        var store = folder.Open(out var log);
        store.SetInt("LEVEL", 3);
        Assert.True(store.Save());
        var goodBytes = File.ReadAllBytes(folder.FilePath);

        // A folder where a file must go fails the write even for root, which file permissions would not stop.
        var blocker = Path.Combine(folder.Folder, blockedName);
        // The inner folder keeps the blocker from being empty, so a plain non-recursive delete
        // cannot clear it away.
        Directory.CreateDirectory(Path.Combine(blocker, "inside"));
        store.SetInt("LEVEL", 4);
        store.SetString("NAME", "Ann");
        var wanted = PrefsFolder.Snapshot(store);

        Assert.False(store.Save());

        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(folder.FilePath));
        Assert.Equal(wanted, PrefsFolder.Snapshot(store));
        Assert.Equal(goodBytes, File.ReadAllBytes(folder.FilePath));
        // File.Exists is false for a folder, so these checks also pass in the rows where the
        // blocker has that name.
        Assert.False(File.Exists(folder.TempPath));
        Assert.False(File.Exists(folder.BackupTempPath));
        Assert.Equal(3, folder.Open().GetInt("LEVEL"));

        // The values were not dropped as saved: once the disk lets it, the next save writes them.
        Directory.Delete(blocker, recursive: true);
        Assert.True(store.Save());
        Assert.Equal(wanted, PrefsFolder.Snapshot(folder.Open()));
    }

    [Fact]
    public void AFolderThatCannotBeCreatedFailsTheSaveWithAnError()
    {
        // A path below a regular file can never become a folder, so creating the parent has to
        // fail.
        var plainFile = Path.Combine(folder.Folder, "plain");
        File.WriteAllText(plainFile, "not a folder");
        var log = new MemoryLogSink();
        var store = new PreferenceStore(Path.Combine(plainFile, "prefs.json"), new Logger(log));
        // Opening is quiet here: the unusable location is reported only when a save needs it.
        Assert.Empty(log.Lines);

        store.SetInt("LEVEL", 3);
        Assert.False(store.Save());
        Assert.Single(log.Messages(LogLevel.Error));
        Assert.Equal(3, store.GetInt("LEVEL"));
        Assert.Equal("not a folder", File.ReadAllText(plainFile));
    }

    [Fact]
    public void AFileThatCanNeitherBeReadNorKeptAsideIsNeverReplaced()
    {
        // A folder in the file's place cannot be read as a file or moved aside as one.
        Directory.CreateDirectory(Path.Combine(folder.FilePath, "inside"));
        var store = folder.Open(out var log);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(folder.FilePath));

        store.SetInt("LEVEL", 3);
        // The save is refused because the store could not preserve what already occupies the path.
        // The value stays available in memory.
        Assert.False(store.Save());
        Assert.True(Directory.Exists(Path.Combine(folder.FilePath, "inside")));
        Assert.Equal(3, store.GetInt("LEVEL"));
    }

    /// <summary>
    /// Returns a damaged version of a good file in a new array and leaves the input as it was. An
    /// unknown name throws, so a mistyped row cannot pass as damage.
    /// </summary>
    private static byte[] Damage(string damage, byte[] good)
    {
        switch (damage)
        {
            case "truncated":
                return good[..(good.Length / 2)];
            case "empty":
                return [];
            case "zero-filled":
                return new byte[good.Length];
            case "garbage":
                var garbage = new byte[good.Length];
                // The fixed seed gives the same bytes in each run on a given runtime, so a failure
                // can be repeated.
                new Random(7).NextBytes(garbage);
                return garbage;
            case "wrong checksum":
                // The result is still well-formed JSON of the right shape, so only the checksum
                // can reveal the change.
                return Replace(good, "\"COINS\":{\"int\":120}", "\"COINS\":{\"int\":121}");
            case "future format":
                // The checksum covers the values and not the format, so this is a sound file apart
                // from its version.
                return Replace(good, "\"format\":1,", "\"format\":2,");
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }

        static byte[] Replace(byte[] bytes, string from, string to)
        {
            var text = Encoding.UTF8.GetString(bytes);
            // Without this check a changed file layout would turn the replacement into a no-op,
            // and the test would run on an undamaged file.
            Assert.Contains(from, text);
            return Encoding.UTF8.GetBytes(text.Replace(from, to, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// A type of its own, because Assert.Throws demands the exact type and no ordinary I/O failure
    /// can be mistaken for it.
    /// </summary>
    private sealed class SimulatedCrashException : Exception
    {
        public SimulatedCrashException()
            : base("simulated crash")
        {
        }
    }
}

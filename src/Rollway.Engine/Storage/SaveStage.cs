namespace Rollway.Engine.Storage;

/// <summary>The steps of a save, in order. Tests stop a save at each one to play a crash at that moment.</summary>
internal enum SaveStage
{
    /// <summary>The previous good file's bytes are in the backup's temporary file, not yet flushed.</summary>
    BackupTempWritten = 0,

    /// <summary>The backup's temporary file is flushed to disk.</summary>
    BackupTempFlushed = 1,

    /// <summary>The backup's temporary file has been renamed over the backup.</summary>
    BackupReplaced = 2,

    /// <summary>The new values are in the main temporary file, not yet flushed.</summary>
    TempWritten = 3,

    /// <summary>The main temporary file is flushed to disk.</summary>
    TempFlushed = 4,

    /// <summary>The main temporary file has been renamed over the preference file: the save is complete.</summary>
    Replaced = 5,
}

namespace Rollway.Engine.Storage;

/// <summary>What a path names on disk, as far as writing a file there is concerned.</summary>
public enum PathKind
{
    Missing,
    RegularFile,
    Directory,

    /// <summary>A device node, a named pipe or a socket: reading may block, and moving it aside would break the system.</summary>
    Special,
}

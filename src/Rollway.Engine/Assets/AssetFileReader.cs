namespace Rollway.Engine.Assets;

/// <summary>
/// Finds, reads and parses one asset file. Shared by synchronous loads and background jobs so both report the same
/// errors. Reads in chunks so a background load can show how far it got.
/// </summary>
internal static class AssetFileReader
{
    public const int ChunkSize = 64 * 1024;

    /// <summary>Receives (bytes read so far, file length) after the length is known and after every chunk.</summary>
    public delegate void ReadProgress(long read, long length);

    public static object Load(
        AssetLocation location, Func<AssetSource, object> loader, ReadProgress? progress, CancellationToken cancel)
    {
        var filePath = location.Resolve();
        var bytes = Read(location, filePath, progress, cancel);
        cancel.ThrowIfCancellationRequested();
        return Parse(location.AssetPath, filePath, bytes, loader, cancel);
    }

    private static byte[] Read(AssetLocation location, string filePath, ReadProgress? progress, CancellationToken cancel)
    {
        try
        {
            using var stream = new FileStream(
                filePath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            var length = stream.Length;
            if (length > Array.MaxLength)
            {
                throw new AssetLoadException(location.AssetPath, filePath, $"the file is too large ({length} bytes)");
            }

            var bytes = new byte[length];
            progress?.Invoke(0, length);
            var read = 0;
            while (read < bytes.Length)
            {
                cancel.ThrowIfCancellationRequested();
                var n = stream.Read(bytes, read, Math.Min(ChunkSize, bytes.Length - read));
                if (n == 0)
                {
                    break;
                }

                read += n;
                progress?.Invoke(read, length);
            }

            // The file shrank while it was being read: keep what is there rather than trailing zeros.
            if (read < bytes.Length)
            {
                Array.Resize(ref bytes, read);
            }

            return bytes;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Deleted between the lookup and the open.
            throw location.NotFound();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(location.AssetPath, filePath, e);
        }
    }

    private static object Parse(
        string assetPath, string filePath, byte[] bytes, Func<AssetSource, object> loader, CancellationToken cancel)
    {
        object? asset;
        try
        {
            asset = loader(new AssetSource(assetPath, filePath, bytes));
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            throw;
        }
        catch (Content.ContentException)
        {
            // A content loader's error already names the file and the place in it; wrapping would only bury that.
            throw;
        }
        catch (Exception e)
        {
            throw new AssetLoadException(assetPath, filePath, e);
        }

        return asset ?? throw new AssetLoadException(assetPath, filePath, "its loader returned nothing");
    }
}

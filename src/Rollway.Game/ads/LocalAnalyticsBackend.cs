using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Rollway.Engine;
using Rollway.Engine.Storage;

namespace com.qev.game;

/// <summary>
/// The analytics back end of the desktop: appends every reported event as one JSON line,
/// <c>{"event":"level_start","time":"2026-01-02T03:04:05.678Z","parameters":{"level_number":1,...}}</c>, with the
/// time in UTC and the parameters in catalogue order with their JSON types (absent strings as null). At
/// <see cref="MaxFileBytes"/> the file is rolled over to <see cref="PreviousPath"/>, which replaces the one before, so
/// the two never hold more than twice the limit. A file that cannot be written is reported once, naming the path, and
/// never stops the game: at start the back end then stays unready and the wrapper keeps its bounded queue; a write
/// that fails later drops that event.
/// </summary>
public sealed class LocalAnalyticsBackend : IAnalyticsBackend
{
    public const long DefaultMaxFileBytes = 1024 * 1024;

    private readonly ArrayBufferWriter<byte> line = new(1024);
    private readonly Utf8JsonWriter json;
    private bool ready;
    private bool writeFailureReported;

    public LocalAnalyticsBackend(string path, long maxFileBytes = DefaultMaxFileBytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxFileBytes);
        FilePath = Path.GetFullPath(path);
        PreviousPath = Path.ChangeExtension(FilePath, ".prev.jsonl");
        MaxFileBytes = maxFileBytes;
        json = new Utf8JsonWriter(line);
    }

    public string FilePath { get; }

    /// <summary>Where the events before the last roll-over are kept.</summary>
    public string PreviousPath { get; }

    public long MaxFileBytes { get; }

    /// <summary>Why events are not being written, or null while they are.</summary>
    public string? Problem { get; private set; }

    /// <summary>"Rollway/analytics/events.jsonl" under the game's data folder.</summary>
    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, "analytics", "events.jsonl");

    public void Start(AppMetrica wrapper)
    {
        ArgumentNullException.ThrowIfNull(wrapper);
        Problem = FindProblem();
        if (Problem != null)
        {
            Log.Warning($"Analytics: {FilePath} cannot be written ({Problem}); events are kept in memory only (at most {wrapper.maxPendingEvents}) and not saved.");
            return;
        }

        ready = true;
        AppMetrica.s_isInitialized = true;
    }

    public void Report(string eventName, AnalyticsParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(parameters);
        if (!ready)
        {
            return;
        }

        Format(eventName, parameters);
        try
        {
            if (File.Exists(FilePath) && new FileInfo(FilePath).Length + line.WrittenCount > MaxFileBytes)
            {
                File.Move(FilePath, PreviousPath, overwrite: true);
            }

            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(line.WrittenSpan);
            Problem = null;
            writeFailureReported = false;
        }
        catch (Exception e) when (IsFileFault(e))
        {
            Problem = e.Message;
            if (!writeFailureReported)
            {
                writeFailureReported = true;
                Log.Warning($"Analytics: writing to {FilePath} failed ({e.Message}); events are not saved while it fails.");
            }
        }
    }

    private static bool IsFileFault(Exception e)
        => e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    private string? FindProblem()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            switch (FileKinds.Of(FilePath))
            {
                case PathKind.Directory:
                    return "it is a folder";
                case PathKind.Special:
                    return "it is not a regular file (a device, a pipe or a socket)";
            }

            // Opening for append makes the file and proves the folder takes writes, without touching what is there.
            using var probe = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            return null;
        }
        catch (Exception e) when (IsFileFault(e))
        {
            return e.Message;
        }
    }

    private void Format(string eventName, AnalyticsParameters parameters)
    {
        line.ResetWrittenCount();
        json.Reset(line);
        json.WriteStartObject();
        json.WriteString("event", eventName);
        json.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        json.WriteStartObject("parameters");
        for (int i = 0; i < parameters.Count; i++)
        {
            var key = parameters.KeyAt(i);
            var value = parameters.ValueAt(i);
            switch (value.Kind)
            {
                case AnalyticsValueKind.Int:
                    json.WriteNumber(key, value.Number);
                    break;
                case AnalyticsValueKind.Bool:
                    json.WriteBoolean(key, value.Flag);
                    break;
                default:
                    if (value.Text == null)
                    {
                        json.WriteNull(key);
                    }
                    else
                    {
                        json.WriteString(key, value.Text);
                    }

                    break;
            }
        }

        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
        line.Write("\n"u8);
    }
}

using System.Runtime.CompilerServices;
using System.Text.Json;
using Rollway.Engine;

namespace Nimbo;

/// <summary>
/// The numeric channel ids of the WeChat, Oppo, Vivo, ByteDance and Douyin channel variants, read from
/// <see cref="FileName"/> in the content folder (keyed by channel name, e.g. "WeChat2": 1002); -1 where none is given.
/// </summary>
public sealed class NQBChannels
{
    public const string FileName = "NQBChannels.json";

    private static readonly ConditionalWeakTable<GameEngine, NQBChannels?> Loaded = new();

    private static readonly AppChannel[] WithIds =
    [
        AppChannel.WeChat, AppChannel.WeChat2, AppChannel.WeChat3,
        AppChannel.Oppo, AppChannel.Oppo2, AppChannel.Oppo3,
        AppChannel.Vivo, AppChannel.Vivo2, AppChannel.Vivo3,
        AppChannel.ByteDance, AppChannel.ByteDanceIos, AppChannel.Douyin, AppChannel.DouyinIos,
    ];

    private readonly Dictionary<AppChannel, int> ids = [];

    public int this[AppChannel channel] => ids.TryGetValue(channel, out var id) ? id : -1;

    /// <summary>The id of the current build channel, or -1 when the record is missing or the channel has none.</summary>
    public static int GetChannelID()
    {
        var engine = GameEngine.Require();
        var record = Loaded.GetValue(engine, static e => Load(Path.Combine(e.Assets.RootFolder, FileName), e.Log));
        return record?[AppConfigAsset.For(engine).CHANNEL] ?? -1;
    }

    /// <summary>Reads the record; a missing file gives none, an entry that cannot be read is logged and left at -1.</summary>
    public static NQBChannels? Load(string path, Rollway.Engine.Diagnostics.Logger log)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var record = new NQBChannels();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"{path}: the channel ids must be a JSON object; every id is -1.");
                return record;
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!Enum.TryParse<AppChannel>(p.Name, out var channel) || Array.IndexOf(WithIds, channel) < 0 || int.TryParse(p.Name, out _))
                {
                    log.Warning($"{path}: '{p.Name}' is not a channel with an id; it is ignored.");
                }
                else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var id))
                {
                    record.ids[channel] = id;
                }
                else
                {
                    log.Error($"{path}: {p.Name} must be a whole number; it stays -1.");
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"{path}: the channel ids cannot be read ({e.Message}); every id is -1.");
        }

        return record;
    }
}

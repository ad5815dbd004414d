using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// Every text the screens show, in the game's five languages, keyed by its English text. A label made with the
/// English text of a row is translated where it is made (<see cref="UiParts.Label"/> gives it a
/// <see cref="Localization"/>); a text chosen in code asks <see cref="For"/>. Adding a label to every language is
/// adding its row here.
/// </summary>
public static class UiTexts
{
    // English, Turkish, Russian, Simplified Chinese, Traditional Chinese.
    private static readonly string[][] Rows =
    [
        // Main menu and play.
        ["TAP TO PLAY", "OYNAMAK İÇİN DOKUN", "НАЖМИ ДЛЯ ИГРЫ", "点击开始", "點擊開始"],
        ["Drag to roll the ball", "Topu yuvarlamak için sürükle", "Веди пальцем, чтобы катить шар", "拖动手指，让小球滚起来", "拖動手指，讓小球滾起來"],
        ["Level", "Seviye", "Уровень", "关卡", "關卡"],
        ["Bonus Level", "Bonus Seviyesi", "Бонус-уровень", "奖励关卡", "獎勵關卡"],
        ["SKIP LEVEL", "SEVİYEYİ ATLA", "ПРОПУСТИТЬ", "跳过关卡", "跳過關卡"],
        ["SKIP CHALLENGE", "GÖREVİ ATLA", "ПРОПУСТИТЬ", "跳过挑战", "跳過挑戰"],

        // Level complete.
        ["AWESOME!", "HARİKA!", "ОТЛИЧНО!", "太棒了！", "太棒了！"],
        ["NEW", "YENİ", "НОВОЕ", "新", "新"],
        ["LEVEL COMPLETE", "SEVİYE TAMAM", "УРОВЕНЬ ПРОЙДЕН", "关卡完成", "關卡完成"],
        ["NEXT", "SONRAKİ", "ДАЛЕЕ", "下一关", "下一關"],
        ["COLLECT", "TOPLA", "ЗАБРАТЬ", "收下", "收下"],
        ["CONTINUE", "DEVAM", "ПРОДОЛЖИТЬ", "继续", "繼續"],
        ["REPLAY", "TEKRAR", "ЕЩЁ РАЗ", "再玩一次", "再玩一次"],
        ["SKIP", "ATLA", "ПРОПУСК", "跳过", "跳過"],
        ["Collected", "Toplanan", "Собрано", "已收集", "已收集"],
        ["BEST", "EN İYİ", "РЕКОРД", "最佳", "最佳"],
        ["CLAIM", "AL", "ВЗЯТЬ", "领取", "領取"],
        ["Replay level", "Seviyeyi tekrarla", "Пройти заново", "重玩本关", "重玩本關"],

        // Out of balls, pause and settings.
        ["OUT OF BALLS", "TOP KALMADI", "ШАРЫ КОНЧИЛИСЬ", "小球用完了", "小球用完了"],
        ["Keep your progress or start the level again.", "İlerlemeni koru ya da seviyeye baştan başla.", "Сохрани прогресс или начни уровень заново.", "保留进度，或者重新开始本关。", "保留進度，或者重新開始本關。"],
        ["RESTART", "BAŞTAN", "ЗАНОВО", "重新开始", "重新開始"],
        ["PAUSED", "DURAKLATILDI", "ПАУЗА", "已暂停", "已暫停"],
        ["SETTINGS", "AYARLAR", "НАСТРОЙКИ", "设置", "設定"],
        ["CLOSE", "KAPAT", "ЗАКРЫТЬ", "关闭", "關閉"],
        ["ON", "AÇIK", "ВКЛ", "开", "開"],
        ["OFF", "KAPALI", "ВЫКЛ", "关", "關"],
        ["MUSIC", "MÜZİK", "МУЗЫКА", "音乐", "音樂"],
        ["SOUND", "SES", "ЗВУК", "音效", "音效"],
        ["VIBRATION", "TİTREŞİM", "ВИБРАЦИЯ", "振动", "震動"],
        ["Takes effect at the next start", "Bir sonraki açılışta geçerli olur", "Сменится при следующем запуске", "下次启动时生效", "下次啟動時生效"],

        // The rate prompt.
        ["ENJOYING THE RIDE?", "KEYFİN YERİNDE Mİ?", "НРАВИТСЯ ИГРА?", "玩得开心吗？", "玩得開心嗎？"],
        ["How many stars do we get?", "Bize kaç yıldız verirsin?", "Сколько звёзд поставишь?", "你愿意给我们几颗星？", "你願意給我們幾顆星？"],
        ["RATE", "PUANLA", "ОЦЕНИТЬ", "评分", "評分"],
        ["LATER", "SONRA", "ПОЗЖЕ", "以后再说", "以後再說"],
        ["Thanks for rating!", "Puanın için teşekkürler!", "Спасибо за оценку!", "感谢你的评分！", "感謝你的評分！"],

        // Ball selection and the debug menu.
        ["BALLS", "TOPLAR", "ШАРЫ", "小球", "小球"],
        ["BACK", "GERİ", "НАЗАД", "返回", "返回"],
        ["SKINS", "TOPLAR", "СКИНЫ", "皮肤", "造型"],
        ["SELECT", "SEÇ", "ВЫБРАТЬ", "选择", "選擇"],
        ["SELECTED", "SEÇİLDİ", "ВЫБРАН", "已选择", "已選擇"],
        ["TRY", "DENE", "ПРОБА", "试用", "試用"],
        ["TRY FOR A LEVEL", "BİR SEVİYE DENE", "НА ОДИН УРОВЕНЬ", "试用一关", "試用一關"],
        ["DEBUG", "HATA AYIKLAMA", "ОТЛАДКА", "调试", "除錯"],
        ["FPS", "FPS", "КАДР/С", "帧率", "幀率"],
        ["DELETE SAVES", "KAYITLARI SİL", "УДАЛИТЬ ВСЁ", "删除存档", "刪除存檔"],
        ["Delete all progress and settings?", "Tüm ilerleme ve ayarlar silinsin mi?", "Удалить весь прогресс и настройки?", "删除全部进度和设置？", "刪除全部進度和設定？"],
        ["DELETE", "SİL", "УДАЛИТЬ", "删除", "刪除"],
        ["CANCEL", "VAZGEÇ", "ОТМЕНА", "取消", "取消"],

        // The desktop's simulated ads.
        ["AD", "REKLAM", "РЕКЛАМА", "广告", "廣告"],
        ["SIMULATED AD", "DENEME REKLAMI", "ДЕМО-РЕКЛАМА", "模拟广告", "模擬廣告"],
        ["Simulated banner ad", "Deneme banner reklamı", "Демо-баннер", "模拟横幅广告", "模擬橫幅廣告"],
        ["Rated 4.8 by simulated players", "Deneme oyuncular 4,8 puan verdi", "Демо-игроки ставят 4,8", "模拟玩家评分 4.8", "模擬玩家評分 4.8"],
        ["Sponsored - simulated native ad", "Sponsorlu - deneme yerel reklam", "Спонсор: демо-реклама", "赞助 - 模拟原生广告", "贊助 - 模擬原生廣告"],
        ["GET", "AL", "ВЗЯТЬ", "获取", "取得"],
        ["PLAY", "OYNA", "ИГРАТЬ", "试玩", "試玩"],
        ["PLAY FREE", "ÜCRETSİZ OYNA", "ИГРАТЬ БЕСПЛАТНО", "免费畅玩", "免費暢玩"],
        ["Watch the video to earn your reward", "Ödülü kazanmak için videoyu izle", "Посмотри видео и получи награду", "看完视频即可获得奖励", "看完影片即可獲得獎勵"],
        ["A short word from our sponsor", "Sponsorumuzdan kısa bir mesaj", "Пара слов от спонсора", "来自赞助商的简短消息", "來自贊助商的簡短訊息"],
        ["Closing early means no reward", "Erken kapatırsan ödül yok", "Закроешь раньше — без награды", "提前关闭将没有奖励", "提前關閉將沒有獎勵"],
        ["This is a simulated ad: no ad network on the desktop", "Bu bir deneme reklamı: masaüstünde reklam ağı yok", "Это демо-реклама: на компьютере нет рекламной сети", "这是模拟广告：桌面版没有广告网络", "這是模擬廣告：桌面版沒有廣告網路"],
        ["Simulated ad: there is nothing to install", "Deneme reklamı: yüklenecek bir şey yok", "Демо-реклама: устанавливать нечего", "模拟广告：没有可安装的内容", "模擬廣告：沒有可安裝的內容"],
    ];

    /// <summary>Names and signs shown as they are in every language.</summary>
    public static readonly IReadOnlySet<string> Names = new HashSet<string>(LanguagePicker.OwnNames.Values.Concat(["Marble Meadow", "MARBLE MEADOW", "X"]), StringComparer.Ordinal);

    /// <summary>The languages of the columns, in order.</summary>
    public static readonly IReadOnlyList<SystemLanguage> Languages =
        [SystemLanguage.English, SystemLanguage.Turkish, SystemLanguage.Russian, SystemLanguage.ChineseSimplified, SystemLanguage.ChineseTraditional];

    private static readonly Dictionary<string, string[]> ByKey = Rows.ToDictionary(r => r[0], StringComparer.Ordinal);

    private static readonly HashSet<string>[] Shown = Languages.Select((_, i) => Rows.Select(r => r[i]).ToHashSet(StringComparer.Ordinal)).ToArray();

    /// <summary>The English texts that have a row.</summary>
    public static IEnumerable<string> Keys => ByKey.Keys;

    public static bool Has(string english) => ByKey.ContainsKey(english);

    /// <summary>The text of <paramref name="english"/>'s row in <paramref name="language"/>; a text without a row stays as it is.</summary>
    public static string For(string english, SystemLanguage language)
        => ByKey.TryGetValue(english, out var row) ? row[Column(language)] : english;

    /// <summary>In the game's language.</summary>
    public static string For(string english) => For(english, LocalizationManager.systemLanguage);

    /// <summary>Whether <paramref name="text"/> is one of the texts the game shows in <paramref name="language"/> (or a name).</summary>
    public static bool IsShownIn(string text, SystemLanguage language) => Names.Contains(text) || Shown[Column(language)].Contains(text);

    private static int Column(SystemLanguage language) => LocalizationManager.Supported(language) switch
    {
        SystemLanguage.Turkish => 1,
        SystemLanguage.Russian => 2,
        SystemLanguage.ChineseSimplified => 3,
        SystemLanguage.ChineseTraditional => 4,
        _ => 0,
    };
}

namespace Rollway.Engine.UI;

/// <summary>The languages the game knows about; the five it ships text for, and a few it treats as English.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    Turkish,
    Russian,
    ChineseSimplified,
    ChineseTraditional,
    Chinese,
    German,
    French,
    Spanish,
    Japanese,
    Korean,
}

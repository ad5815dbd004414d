/*
 * Holds compile-time constants only: the codes run from event001 to event021 in declaration order,
 * without gaps or repeats, and a caller built in another assembly keeps the old text until it is
 * rebuilt.
 */
namespace com.qev.game;

/// <summary>Numbered analytics event codes for reward and gift occasions.</summary>
public static class YM_ENENT
{
    public const string RotaryTable = "event001";
    public const string TheDailyReward = "event002";
    public const string Diamond = "event003";
    public const string GoldCOINS = "event004";
    public const string TheResurrection = "event005";
    public const string SkillsBuff = "event006";
    public const string AddBlood = "event007";
    public const string DoubleReward = "event008";
    public const string GradeGiftBag = "event009";
    public const string SeniorWarMake = "event010";
    public const string Level3GiftPack = "event011";
    public const string Level6GiftPack = "event012";
    public const string Level9GiftPack = "event013";
    public const string Level12GiftPack = "event014";
    public const string Level15GiftPack = "event015";
    /// <summary>
    /// The level names step by five but the codes by one, so level_10 is event017 (15 + 10 / 5),
    /// not event010.
    /// </summary>
    public const string level_5 = "event016";
    public const string level_10 = "event017";
    public const string level_15 = "event018";
    public const string level_20 = "event019";
    public const string level_25 = "event020";
    public const string level_30 = "event021";
}

/*
 * Selects the banner edge passed to BaseSdk.ShowBanner, whose default only logs it.
 */
namespace Nimbo;

public enum BannerType
{
    Bottom = 0,
    Top = 1,
}

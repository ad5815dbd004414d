namespace Nimbo;

public enum DesktopAdKind
{
    None = 0,
    Interstitial = 1,
    Rewarded = 2,
}

namespace Nimbo;

public enum DesktopAdKind
{
    None = 0,
    Interstitial = 1,
    Rewarded = 2,

    /// <summary>The native ad panel; never full-screen, only named to look at it.</summary>
    Native = 3,
}

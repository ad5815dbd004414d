using Rollway.Engine;
using Rollway.Engine.Input;

namespace com.qev.game;

/// <summary>
/// The game's store, social and policy links, and their openers. The store links are the phones' own (an App Store or
/// Google Play app page); on the desktop rating, the app page and more games do nothing. Every link is opened only as
/// an absolute https address (<see cref="Utilities.OpenURL"/>).
/// </summary>
public class AppInfo : SceneSingleton<AppInfo>
{
    /// <summary>Logged when an opener has no store on this platform.</summary>
    public const string StorePageLog = "Store page: there is no app store on this platform";

    public string APP_NAME = "[YOUR_APP_NAME]";
    public string APPSTORE_ID = "[YOUR_APPSTORE_ID";
    public string BUNDLE_ID = "[YOUR_BUNDLE_ID]";
    public string APPSTORE_LINK = "itms-apps://itunes.apple.com/app/id";
    public string PLAYSTORE_LINK = "market://details?id=";
    public string APPSTORE_SHARE_LINK = "https://apps.apple.com/app/id";
    public string PLAYSTORE_SHARE_LINK = "https://play.google.com/store/apps/details?id=";
    public string APPSTORE_HOMEPAGE = "[YOUR_APPSTORE_PUBLISHER_LINK]";
    public string PLAYSTORE_HOMEPAGE = "[YOUR_GOOGLEPLAY_PUBLISHER_NAME]";
    public string FACEBOOK_ID = "[YOUR_FACEBOOK_PAGE_ID]";
    public string TWITTER_NAME = "[YOUR_TWITTER_PAGE_NAME]";
    public string INSTAGRAM_NAME = "[YOUR_INSTAGRAM_PAGE_NAME]";
    public string FACEBOOK_LINK = "https://www.facebook.com/";
    public string TWITTER_LINK = "https://twitter.com/";
    public string INSTAGRAM_LINK = "https://www.instagram.com/";
    public string SUPPORT_EMAIL = "[YOUR_SUPPORT_EMAIL]";
    public string PRIMACY_POLICY_LINK = "[YOUR_PRIMACY_POLICY_PAGE]";
    public string THERMS_OF_SERVICE_LINK = "[YOUR_PRIMACY_POLICY_PAGE]";

    /// <summary>What opens a checked link; tests put a recorder here.</summary>
    public ILinkOpener opener = SystemLinkOpener.Shared;

    private bool linksComplete;

    /// <summary>The platform the store links are chosen for.</summary>
    public RuntimePlatform platform => InputState.Of(Engine).platform;

    public void RateApp() => OpenStore(APPSTORE_LINK, PLAYSTORE_LINK);

    public void OpenAppPage() => OpenStore(APPSTORE_SHARE_LINK, PLAYSTORE_SHARE_LINK);

    public void ShowMoreGames() => OpenStore(APPSTORE_HOMEPAGE, PLAYSTORE_HOMEPAGE);

    public void OpenFacebookPage() => Open(FACEBOOK_LINK);

    public void OpenTwitterPage() => Open(TWITTER_LINK);

    public void OpenInstagramPage() => Open(INSTAGRAM_LINK);

    public void OpenPrimacyPolicyPage() => Open(PRIMACY_POLICY_LINK);

    public void OpenTermsOfServicePage() => Open(THERMS_OF_SERVICE_LINK);

    /// <summary>Appends the identifiers to the links, once.</summary>
    public void CompleteLinks()
    {
        if (linksComplete)
        {
            return;
        }

        linksComplete = true;
        APPSTORE_LINK += APPSTORE_ID;
        APPSTORE_SHARE_LINK += APPSTORE_ID;
        PLAYSTORE_LINK += BUNDLE_ID;
        PLAYSTORE_SHARE_LINK += BUNDLE_ID;
        FACEBOOK_LINK += FACEBOOK_ID;
        TWITTER_LINK += TWITTER_NAME;
        INSTAGRAM_LINK += INSTAGRAM_NAME;
    }

    protected override void Start() => CompleteLinks();

    private void OpenStore(string appStore, string playStore)
    {
        switch (platform)
        {
            case RuntimePlatform.IPhonePlayer:
                Open(appStore);
                break;
            case RuntimePlatform.Android:
                Open(playStore);
                break;
            default:
                Log.Info(StorePageLog);
                break;
        }
    }

    private void Open(string link)
    {
        CompleteLinks();
        Utilities.OpenURL(link, opener);
    }
}

using System.Collections;
using Rollway.Engine;

namespace com.qev.game;

public static class Utilities
{
    /// <summary>Waits seconds of real time, unaffected by the game's time scale.</summary>
    public static IEnumerator CRWaitForRealSeconds(float time)
    {
        yield return new WaitForSecondsRealtime(time);
    }

    public static void ButtonClickSound()
    {
        var sound = SoundManager.Instance;
        if (sound != null && !sound.isSoundOff)
        {
            sound.PlaySound(sound.button, false, true, 1f);
        }
    }

    /// <summary>
    /// Opens <paramref name="link"/> in the player's browser when it is an absolute https address; anything else (a
    /// relative or placeholder text, another scheme such as a phone's store app) is refused with a log line.
    /// </summary>
    /// <returns>Whether the link was handed to the system.</returns>
    public static bool OpenURL(string? link, ILinkOpener opener)
    {
        ArgumentNullException.ThrowIfNull(opener);
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || uri.IsFile || uri.IsUnc)
        {
            Log.Warning("Not opened: \"" + link + "\" is not an absolute web address.");
            return false;
        }

        if (uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warning("Not opened: \"" + link + "\" is a " + uri.Scheme + ": link, which this desktop cannot open; only https links are opened.");
            return false;
        }

        if (!opener.Open(uri, out var error))
        {
            Log.Warning("The link " + uri.AbsoluteUri + " could not be opened: " + error);
            return false;
        }

        Log.Info("Opened " + uri.AbsoluteUri);
        return true;
    }

    /// <summary>Loads the named scene in place of the current one.</summary>
    public static void GoToScene(string sceneName) => GameEngine.Require().Scenes.LoadScene(sceneName);
}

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

    /// <summary>Loads the named scene in place of the current one.</summary>
    public static void GoToScene(string sceneName) => GameEngine.Require().Scenes.LoadScene(sceneName);
}

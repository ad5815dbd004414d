using Rollway.Engine;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// The hidden debug menu: clicks on one hidden button count, and a click on the other opens the debug panel when the
/// count is exactly the unlock count (or at once with <see cref="oneClick"/>). Every try starts the count again.
/// </summary>
public class DebuggerMenu : Behaviour
{
    /// <summary>Clicks on the first button that unlock the menu in this build.</summary>
    public const int UnlockCount = 5;

    public Button? debugButton1;
    public Button? debugButton2;
    public bool oneClick;
    public int clickCount;

    /// <summary>Opens the debug panel.</summary>
    public SceneEvent openMenu = new();

    protected override void Awake()
    {
        debugButton1?.onClick.AddListener(OpenHiddenMenu1);
        debugButton2?.onClick.AddListener(OpenHiddenMenu2);
    }

    public void OpenHiddenMenu1() => clickCount++;

    public void OpenHiddenMenu2()
    {
        if (oneClick || clickCount == UnlockCount)
        {
            openMenu.Invoke();
        }

        clickCount = 0;
    }
}

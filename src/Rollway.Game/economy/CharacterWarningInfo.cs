using Rollway.Engine;

namespace com.qev.game;

/// <summary>A badge (on the showroom's menu button) shown when the wallet can pay for some skin not yet owned.</summary>
public class CharacterWarningInfo : Behaviour
{
    public GameObject? warningIcon;

    /// <summary>Set when the showroom has been opened: the badge is then never shown.</summary>
    public bool open { get; set; }

    protected override void OnEnable()
    {
        if (warningIcon != null)
        {
            warningIcon.SetActive(!open && CharacterManager.Instance is { } manager && manager.ShowWarningInfo());
        }
    }
}

using Rollway.Engine;

namespace com.qev.game;

/// <summary>A badge (on the showroom's menu button) shown when the wallet can pay for some skin not yet owned.</summary>
public class CharacterWarningInfo : Behaviour
{
    public GameObject? warningIcon;

    /// <summary>Set when the showroom has been opened: the badge is then never shown.</summary>
    public bool open { get; set; }

    protected override void OnEnable() => Refresh();

    // Screens built before the managers start are enabled before them: the first frame shows the badge right.
    protected override void Start() => Refresh();

    private void Refresh()
    {
        if (warningIcon == null)
        {
            return;
        }

        var managers = FindObjectsOfType<CharacterManager>();
        warningIcon.SetActive(!open && managers.Count == 1 && managers[0].ShowWarningInfo());
    }
}

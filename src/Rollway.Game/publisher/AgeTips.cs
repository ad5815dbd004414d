using Rollway.Engine;

namespace Nimbo;

/// <summary>The age-notice panel: which ages the game suits and the hours minors may play.</summary>
public sealed class AgeTips : Behaviour
{
    public GameObject? ageTips;

    public void ShowUI() => Show(true);

    public void CloseUI() => Show(false);

    private void Show(bool shown)
    {
        if (ageTips != null)
        {
            ageTips.SetActive(shown);
        }
    }
}

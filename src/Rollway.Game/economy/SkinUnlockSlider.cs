using Rollway.Engine;
using Rollway.Engine.Animation;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// An unlock progress label ("%" and the percentage) beside showroom models that <see cref="anim"/> turns; the models
/// get their interface materials when the slider is shown.
/// </summary>
public class SkinUnlockSlider : Behaviour
{
    /// <summary>The progress in percent.</summary>
    public int value;

    public TextLabel? text;

    /// <summary>The animation of the showroom models; the first active child of its object holds the models.</summary>
    public TransformAnimation? anim;

    public bool useAnim;

    private int shownValue = int.MinValue;
    private string shownText = string.Empty;

    protected override void OnEnable()
    {
        Refresh();
        if (anim != null)
        {
            var holder = anim.transform;
            for (int i = 0; i < holder.childCount; i++)
            {
                var child = holder.GetChild(i).gameObject;
                if (child.activeSelf)
                {
                    BallsUpdater.UseInterfaceMaterials(child, includeInactive: true);
                    break;
                }
            }
        }
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (text != null)
        {
            if (value != shownValue)
            {
                shownValue = value;
                shownText = "%" + NumberText.Of(value);
            }

            text.text = shownText;
        }

        if (anim == null)
        {
            return;
        }

        if (useAnim)
        {
            if (!anim.isPlaying)
            {
                anim.Play();
            }
        }
        else
        {
            anim.Stop();
            anim.Sample(0f);
        }
    }
}

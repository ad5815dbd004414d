using Rollway.Engine;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>A soft highlight that sweeps along the filled part of the loading bar, over and over, on real time.</summary>
public class LoadingBarShine : Behaviour
{
    /// <summary>Seconds for one sweep from the bar's left end to the end of its fill.</summary>
    public float sweepSeconds = 0.9f;

    public Image? fillImage;

    /// <summary>The bar's full width in canvas units.</summary>
    public float barWidth = 700f;

    private float phase;

    protected override void Update()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null || fillImage == null)
        {
            return;
        }

        phase = (phase + Time.unscaledDeltaTime / sweepSeconds) % 1f;
        float width = rect.sizeDelta.X;
        float reach = barWidth * fillImage.fillAmount;

        // From just left of the bar to the end of the fill; hidden while the fill is too short to carry it.
        var pos = rect.anchoredPosition;
        pos.X = -barWidth / 2f + (reach - width) * phase + width / 2f;
        rect.anchoredPosition = pos;
        if (GetComponent<Image>() is { } image)
        {
            image.enabled = reach > width;
        }
    }
}

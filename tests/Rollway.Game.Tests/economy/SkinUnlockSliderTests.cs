/*
 * Checks a SkinUnlockSlider assembled by hand in a bare engine, with no game scene or shipped
 * content. The objects are wired up while inactive and then switched on, and single frames carry
 * the slider's fields over to its label, its animation and the models' materials.
 */
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Animation;
using Rollway.Engine.Rendering;
using Rollway.Engine.UI;
using Rollway.Testing;

namespace Rollway.Game.Tests.economy;

/// <summary>The unlock progress label and the showroom models it turns.</summary>
public class SkinUnlockSliderTests
{
    [Fact]
    public void The_label_puts_the_percent_sign_first_and_the_shown_models_get_interface_materials()
    {
        using var t = new TestEngine();
        var paint = new Material(ShaderNames.Lit, "Paint");
        var holder = new GameObject("Models", active: false);
        var anim = holder.AddComponent<TransformAnimation>();
        anim.playOnStart = false;
        anim.rotationY = KeyframeCurve.Linear(0f, 0f, 1f, 360f);
        var hidden = new GameObject("Hidden", active: false);
        hidden.transform.SetParent(holder.transform, false);
        // Both renderers start with the same paint. This one sits on a model that is itself off
        // and must keep it, while the inactive part inside the shown model must still be
        // converted.
        hidden.AddComponent<MeshRenderer>().sharedMaterial = paint;
        var shown = new GameObject("Shown");
        shown.transform.SetParent(holder.transform, false);
        var part = new GameObject("Part", active: false);
        part.transform.SetParent(shown.transform, false);
        part.AddComponent<MeshRenderer>().sharedMaterial = paint;

        // Created inactive so that text, anim and value are all set before the component first
        // runs.
        var slider = new GameObject("Slider", active: false).AddComponent<SkinUnlockSlider>();
        slider.text = UiElement.Add<TextLabel>(slider.transform, "Text", System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
        slider.anim = anim;
        slider.value = 40;
        slider.useAnim = true;
        holder.SetActive(true);
        slider.gameObject.SetActive(true);
        t.Frame();

        Assert.Equal("%40", slider.text.text);
        Assert.True(anim.isPlaying);
        Assert.Equal("Paint_UI", part.GetComponent<MeshRenderer>()!.sharedMaterial!.name);
        Assert.Same(paint, hidden.GetComponent<MeshRenderer>()!.sharedMaterial);

        // Changing the fields on the live slider takes effect with the next frame, without
        // switching it off and on.
        slider.useAnim = false;
        slider.value = 100;
        t.Frame();
        Assert.Equal("%100", slider.text.text);
        Assert.False(anim.isPlaying);
    }
}

using System.Numerics;
using Nimbo;
using Rollway.Engine;
using Rollway.Engine.UI;
using Rollway.Platform.Tests.Support;
using Rollway.Testing;
using Xunit.Abstractions;

namespace Rollway.Platform.Tests.Screens;

/// <summary>
/// The minor-protection gate drawn in the real window: the identity form and the minor-hours notice with their
/// Chinese texts in the CJK font. The pictures are kept under screens/ for a person to look at.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class MinorGatePanelTests(ITestOutputHelper output)
{
    private const int W = 320;
    private const int H = 480;

    private static readonly Vector3 Green = new(0.22f, 0.74f, 0.36f);

    [WindowFact]
    public void The_identity_form_and_the_minor_hours_notice_draw_their_chinese_texts()
    {
        var (form, formGate) = Shot("minor-form.png", g => g.ShowUI());
        var (hours, hoursGate) = Shot("minor-hours.png", g =>
        {
            g.HideUI();
            g.notAdultAlert();
        });

        // The same form with the title's characters replaced: a font without CJK would draw both alike.
        var (marks, _) = Shot("minor-form-marks.png", g =>
        {
            g.ShowUI();
            g.mask!.transform.Find("Card/Title")!.GetComponent<TextLabel>()!.text = "????";
        });

        var title = formGate.mask!.transform.Find("Card/Title")!;
        output.WriteLine($"title {Ink(form, title)}, differing {Differing(form, marks, title)}, name {Ink(form, formGate.inputFieldForName!.transform, 0.25f)}, text1 {Ink(hours, hoursGate.notAdultAlertText1!.transform)}, text2 {Ink(hours, hoursGate.notAdultAlertText2!.transform)}, hidden title {Ink(hours, title)}");
        Assert.True(Ink(form, title) > 60, $"the form's title should be drawn in white, {Ink(form, title)} bright pixels");
        Assert.True(Differing(form, marks, title) > 80, "the title's Chinese characters should not draw as the marks a font without them shows");
        foreach (var field in new Component[] { formGate.inputFieldForName!, formGate.inputFieldForCode! })
        {
            Assert.True(Ink(form, field.transform, 0.25f) > 40, $"{field.gameObject.Name} should show its placeholder");
        }

        AssertColour(form, formGate.btnCommit!.transform, Green, "the submit button");
        Assert.True(Ink(hours, hoursGate.notAdultAlertText1!.transform) > 150, "the minor-hours text should be drawn");
        Assert.True(Ink(hours, hoursGate.notAdultAlertText2!.transform) > 30, "the second minor-hours text should be drawn");
        AssertColour(hours, hoursGate.btnOk!.transform, Green, "the OK button");
        Assert.True(Ink(hours, title) < Ink(form, title) / 4, "the form should be hidden under the notice");
    }

    private (Screenshot Shot, AntiAddictionSystem Gate) Shot(string file, Action<AntiAddictionSystem> show)
    {
        AntiAddictionSystem? gate = null;
        var shot = InProcessWindow.Render(W, H, engine =>
        {
            // No hosts: the date check fails at once, and the state shown is then set each frame.
            AppConfigAsset.Use(engine, new AppConfigAsset { MINOR_PROTECTION = new MinorProtectionSettings { Enabled = true } });
            gate = AntiAddictionSystem.Create();
            new GameObject("Driver").AddComponent<ActionBehaviour>().onUpdate = () => show(gate);
        }, frames: 4);
        var kept = Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens")).FullName, file);
        shot.Save(kept);
        output.WriteLine($"{file}: {kept}");
        return (shot, gate!);
    }

    private static void AssertColour(Screenshot shot, Transform element, Vector3 expected, string what)
    {
        var (x, y) = Pixel(element, 0.4f, 0.3f);
        var drawn = shot.Mean(x, y, 1);
        Assert.True(Vector3.Distance(drawn, expected) < 0.12f, $"{what} should be drawn in {expected} at ({x}, {y}), not {drawn}");
    }

    // White text on the dark card: the bright pixels inside an element's rectangle.
    private static int Ink(Screenshot shot, Transform element, float above = 0.5f)
    {
        int n = 0;
        foreach (var (x, y) in Area(element))
        {
            n += Screenshot.Luminance(shot.At(x, y)) > above ? 1 : 0;
        }

        return n;
    }

    private static int Differing(Screenshot a, Screenshot b, Transform element)
    {
        int n = 0;
        foreach (var (x, y) in Area(element))
        {
            n += Vector3.Distance(a.At(x, y), b.At(x, y)) > 0.3f ? 1 : 0;
        }

        return n;
    }

    private static IEnumerable<(int X, int Y)> Area(Transform element)
    {
        var (x0, y0) = Pixel(element, -0.5f, 0.5f);
        var (x1, y1) = Pixel(element, 0.5f, -0.5f);
        for (int y = Math.Max(y0, 0); y < Math.Min(y1, H); y++)
        {
            for (int x = Math.Max(x0, 0); x < Math.Min(x1, W); x++)
            {
                yield return (x, y);
            }
        }
    }

    // A point of an element given as fractions of its size from its centre, as a picture pixel (y down).
    private static (int X, int Y) Pixel(Transform element, float across, float up)
    {
        var rect = element.GetComponent<RectTransform>()!;
        var size = rect.sizeDelta * element.lossyScale.X;
        var p = element.position;
        return ((int)MathF.Round(p.X + across * size.X), (int)MathF.Round(H - (p.Y + up * size.Y)));
    }
}

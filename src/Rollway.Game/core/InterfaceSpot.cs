using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Rendering;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// Keeps a 3D model of the interface (under the interface camera) over a rectangle of the screens, sized to fill it,
/// and shows it only while that rectangle shows and none of <see cref="covers"/> is open over it.
/// </summary>
public class InterfaceSpot : Behaviour
{
    public RectTransform? area;

    /// <summary>The camera that draws the model over the screens.</summary>
    public Camera? view;

    /// <summary>The model's object: shown and hidden with the area.</summary>
    public GameObject? spot;

    /// <summary>Panels that, open, lie over the area.</summary>
    public List<GameObject> covers = [];

    /// <summary>Distance in front of the camera the model is kept at.</summary>
    public float distance = 20f;

    protected override void LateUpdate()
    {
        if (spot == null || view == null || area == null)
        {
            return;
        }

        bool shown = area.gameObject.activeInHierarchy && !Covered();
        if (spot.activeSelf != shown)
        {
            spot.SetActive(shown);
        }

        if (!shown)
        {
            return;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        area.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        float pixels = MathF.Abs(corners[1].Y - corners[0].Y);
        transform.position = view.ScreenToWorldPoint(new Vector3(centre.X, centre.Y, distance));
        float worldPerPixel = 2f * distance * MathF.Tan(view.fieldOfView * 0.5f * MathF.PI / 180f) / view.pixelHeight;
        transform.localScale = new Vector3(pixels * worldPerPixel);
    }

    private bool Covered()
    {
        for (int i = 0; i < covers.Count; i++)
        {
            if (covers[i] != null && covers[i].activeInHierarchy)
            {
                return true;
            }
        }

        return false;
    }
}

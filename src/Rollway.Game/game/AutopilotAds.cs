using System.Numerics;
using Nimbo;
using Rollway.Engine.Input;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// What the autopilot does when a full-screen ad comes up: what a player does. It lets go of the game, waits for the
/// interstitial's close button and presses it where it is drawn; a rewarded video runs to its end by itself. Without
/// this an interstitial would hold game time still for good under a run that waits on game time.
/// </summary>
internal sealed class AutopilotAds
{
    private bool pressing;

    /// <summary>True while an ad covers the game: the pointer is the ad's then, and the caller leaves it alone.</summary>
    public bool Handle(ScriptedPointer device)
    {
        var screen = DesktopAdScreen.Current;
        if (pressing)
        {
            // A press and its release go in separate frames, as a hand makes them.
            device.Release();
            pressing = false;
            return screen != null && screen.isOpen;
        }

        if (screen == null || !screen.isOpen)
        {
            return false;
        }

        var close = screen.closeButton;
        if (screen.kind == DesktopAdKind.Interstitial && close != null && close.isActiveAndEnabled && close.IsInteractable()
            && close.GetComponent<RectTransform>() is { } rect && !device.held)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            rect.GetWorldCorners(corners);
            var centre = (corners[0] + corners[2]) * 0.5f;
            device.Press(new Vector2(centre.X, centre.Y));
            pressing = true;
        }

        return true;
    }
}

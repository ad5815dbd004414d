using System.Numerics;

namespace com.qev.game;

/// <summary>
/// The colours and anchors the screens built in code share, so a button is the same green on every screen. A screen
/// that wants a shade of its own declares it under the same name, which wins over this one.
/// </summary>
public static class UiPalette
{
    public static readonly Vector4 White = Vector4.One;
    public static readonly Vector4 Card = new(0.10f, 0.13f, 0.27f, 0.96f);
    public static readonly Vector4 Dim = new(0.02f, 0.03f, 0.08f, 0.62f);
    public static readonly Vector4 Green = new(0.22f, 0.74f, 0.36f, 1f);
    public static readonly Vector4 Orange = new(0.98f, 0.52f, 0.16f, 1f);
    public static readonly Vector4 Blue = new(0.20f, 0.50f, 0.96f, 1f);
    public static readonly Vector4 Gold = new(1f, 0.80f, 0.20f, 1f);
    public static readonly Vector4 Red = new(0.92f, 0.27f, 0.30f, 1f);
    public static readonly Vector4 Grey = new(0.45f, 0.48f, 0.58f, 1f);

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
}

namespace Rollway.Engine.UI;

/// <summary>What a UI animation track drives on its target object.</summary>
public enum UiAnimatedProperty
{
    /// <summary>The anchored position (the local position for an object without a rectangle).</summary>
    PositionX,
    PositionY,
    PositionZ,
    ScaleX,
    ScaleY,
    ScaleZ,

    /// <summary>Degrees about the screen's axis; positive turns counter-clockwise on the screen.</summary>
    RotationZ,

    /// <summary>The canvas group's alpha, or the alpha of the object's graphics when it has no group.</summary>
    Alpha,

    /// <summary>On when the curve is above 0.5; held between keys.</summary>
    Active,
    SizeX,
    SizeY,

    /// <summary>The fill amount of the object's image.</summary>
    FillAmount,
}

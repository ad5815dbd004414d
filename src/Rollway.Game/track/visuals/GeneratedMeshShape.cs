namespace com.qev.game;

public enum GeneratedMeshShape
{
    Box = 0,
    Plane = 1,
    Sphere = 2,

    /// <summary>A disc standing on its edge, its faces towards local ±z.</summary>
    Coin = 3,

    /// <summary>A box whose faces carry a chequer of the colour and near-black, squares half its middle side: a finish banner or line.</summary>
    Chequer = 4,
}

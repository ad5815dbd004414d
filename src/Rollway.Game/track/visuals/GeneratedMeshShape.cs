namespace com.qev.game;

/// <summary>
/// What a <see cref="GeneratedMesh"/> draws. Its size is the model's bounding box in metres and its colour the main
/// colour (trims use fixed accents). Models are centred on their object unless said otherwise.
/// </summary>
public enum GeneratedMeshShape
{
    Box = 0,
    Plane = 1,
    Sphere = 2,

    /// <summary>A disc standing on its edge, its faces towards local ±z.</summary>
    Coin = 3,

    /// <summary>A box whose faces carry a chequer of the colour and near-black, squares half its middle side: a finish banner or line.</summary>
    Chequer = 4,

    /// <summary>An upright cylinder (axis y) with a lighter top.</summary>
    Cylinder = 5,

    /// <summary>An upright cone, its tip at the top.</summary>
    Cone = 6,

    /// <summary>A ring lying flat (axis y); y is the tube's thickness.</summary>
    Torus = 7,

    /// <summary>An upright capsule with a white waist band; y is its full height.</summary>
    Capsule = 8,

    /// <summary>A box with rounded edges.</summary>
    BevelledBox = 9,

    /// <summary>A faceted lumpy rock.</summary>
    Rock = 10,

    /// <summary>A ramp rising from its −z edge to full height at +z.</summary>
    Wedge = 11,

    /// <summary>A flat pad with white side rails and glowing chevrons pointing along +z.</summary>
    BoostStrip = 12,

    /// <summary>A round pad: dark base, the main-coloured plate and a yellow-and-black spring rim.</summary>
    JumpPad = 13,

    /// <summary>A tube ring standing up, its axis along z, striped in the colour and white; z is the tube's thickness.</summary>
    FanRing = 14,

    /// <summary>A hub with five pitched blades in the x-y plane, turning about z.</summary>
    FanBlades = 15,

    /// <summary>A sliding slab: the colour on top, yellow-and-black stripes round its edges.</summary>
    Slab = 16,

    /// <summary>A hazard-striped block with a white cushion on its pushing face (+z).</summary>
    Pusher = 17,

    /// <summary>A hub turning about y at the origin and a striped arm reaching along +x: x runs from −z/2 to x − z/2.</summary>
    SweeperArm = 18,

    /// <summary>
    /// A hinge hammer: an axle along z at the origin, a handle hanging along −y and a head striking along ±x.
    /// y runs from 0.275·z − y up to 0.275·z (the axle's top); x is the head's length, z its diameter.
    /// </summary>
    Hammer = 19,

    /// <summary>A gate leaf in the x-y plane: a frame of the colour round white slats and a yellow brace.</summary>
    Gate = 20,

    /// <summary>A crate of planks in the colour, boxed in by darker battens.</summary>
    Crate = 21,

    /// <summary>One bridge plank, long along x, with grain and dark bolt bands near its ends.</summary>
    Plank = 22,

    /// <summary>An upright barrel of staves with two steel hoops.</summary>
    Barrel = 23,

    /// <summary>A glossy bomb in the colour with a steel cap and a lit fuse on top.</summary>
    Bomb = 24,

    /// <summary>A gift-box cube in the colour with a yellow ribbon and bow.</summary>
    GiftBox = 25,

    /// <summary>A finish arch spanning x: two pillars banded in the colour and white under a chequered banner.</summary>
    FinishArch = 26,

    /// <summary>A crumpled paper ball of flat facets in the colour (off-white), with faint ruled lines.</summary>
    PaperBall = 27,

    /// <summary>A steel ball in the colour (dark) with bright bands and a meridian ring.</summary>
    MetalBall = 28,

    /// <summary>A heavy block of grey stone courses in the colour, bound by dark iron straps with rivets.</summary>
    HeavyCrate = 29,

    /// <summary>
    /// A cloth in the x-y plane (x its width, y its height; z unused) fixed along its −x edge, in the colour with
    /// white bands; it waves in the wind as it is drawn.
    /// </summary>
    Flag = 30,
}

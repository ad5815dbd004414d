/*
 * Builds the mesh for each toy model from a shape, a size, a main colour and a name. Make picks a
 * case that adds parts to one MeshBuilder, by calling MeshShapes directly or through a private
 * method for a composite model, then turns the builder into a mesh and fits it to a target box.
 * Because of that last step, parts may be drawn at unit size, off centre or slightly too large.
 * Colour functions receive a point and normal in the part's own space, before its placement. The
 * small helpers for styles, placement, shading and striping are shared by the models and hold no
 * state.
 */
using System.Numerics;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// The track's toy models, each one mesh with vertex colours: drawn to about the size asked for from the engine's
/// mesh shapes, then fitted to it exactly. <c>main</c> is the model's own colour; trims and stripes use the fixed
/// accents here, so every copy of a model reads the same whatever its main colour.
/// </summary>
public static class ToyModels
{
    /// <summary>
    /// White is also the colour that Tint and the sheens on the bomb and metal ball blend towards,
    /// so changing it shifts more than the white trims.
    /// </summary>
    public static readonly Vector4 White = new(0.96f, 0.96f, 0.94f, 1f);
    public static readonly Vector4 Ink = new(0.12f, 0.12f, 0.16f, 1f);
    public static readonly Vector4 Hazard = new(1f, 0.8f, 0.08f, 1f);
    public static readonly Vector4 Glow = new(1f, 0.97f, 0.55f, 1f);
    public static readonly Vector4 Steel = new(0.62f, 0.66f, 0.72f, 1f);
    public static readonly Vector4 Wood = new(0.55f, 0.34f, 0.16f, 1f);
    public static readonly Vector4 Flame = new(1f, 0.45f, 0.08f, 1f);

    public static Mesh Make(GeneratedMeshShape shape, Vector3 size, Vector4 main, string name)
    {
        var b = new MeshBuilder();
        // The default target box is centred on the origin: a size of (2, 1, 2.4) gives corners
        // (-1, -0.5, -1.2) and (1, 0.5, 1.2). Models that turn about a pivot replace both corners
        // below.
        var h = size / 2;
        var (min, max) = (-h, h);
        switch (shape)
        {
            case GeneratedMeshShape.Cylinder:
                MeshShapes.Cylinder(b, Capped(main), 0.5f, 1f, 28);
                break;
            case GeneratedMeshShape.Cone:
                MeshShapes.Cone(b, Solid(main), 0.5f, 1f, 28);
                break;
            case GeneratedMeshShape.Torus:
                // The tube's share is the thickness over the wider side, so (2, 0.5, 2) gives
                // 0.25. The clamp keeps a very flat size from losing its tube and a very tall one
                // from closing the hole; the final fit makes up the difference.
                MeshShapes.Torus(b, Solid(main), 1f, Math.Clamp(size.Y / MathF.Max(size.X, size.Z), 0.05f, 0.45f), 32, 12);
                break;
            case GeneratedMeshShape.Capsule:
                Capsule(b, size, main);
                break;
            case GeneratedMeshShape.BevelledBox:
                MeshShapes.BevelledBox(b, Solid(main), size, Bevel(size, 0.15f));
                break;
            case GeneratedMeshShape.Rock:
                // The shade swings between 0.82 and 1 with the position, so the same size yields
                // the same pattern on each build. The rock is drawn at its real size, so a larger
                // one carries more variation across it.
                MeshShapes.NoisySphere(b, new ShapeStyle { Smooth = false, PerFace = true, Color = (p, n) => Shade(main, 0.82f + 0.18f * MathF.Abs(MathF.Sin(p.X * 9f + p.Y * 7f + p.Z * 5f))) }, size, 2, 0.3f, 7);
                break;
            case GeneratedMeshShape.Wedge:
                // The slope is told from the walls by its normal: at size (2, 1, 2.4) its upward
                // part is 2.4 / 2.6 = 0.92, well over 0.2. A ramp about five times as tall as it
                // is long would fall below the limit and take the darker shade.
                MeshShapes.Wedge(b, new ShapeStyle { PerFace = true, Color = (_, n) => n.Y > 0.2f ? main : Shade(main, 0.7f) }, size);
                break;
            case GeneratedMeshShape.BoostStrip:
                BoostStrip(b, size, main);
                break;
            case GeneratedMeshShape.JumpPad:
                JumpPad(b, size, main);
                break;
            case GeneratedMeshShape.FanRing:
                // The ring is made lying flat and stood up by its placement. Its stripes are still
                // measured in x and z because colours are chosen before that turn. Twelve sectors
                // over 36 segments make each stripe three segments wide.
                MeshShapes.Torus(b, new ShapeStyle { Placement = Matrix4x4.CreateRotationX(MathF.PI / 2), PerFace = true, Color = (p, _) => Sector(p.X, p.Z, 12) ? main : White }, 1f, Math.Clamp(size.Z / MathF.Max(size.X, size.Y), 0.05f, 0.45f), 36, 12);
                break;
            case GeneratedMeshShape.FanBlades:
                FanBlades(b, size, main);
                break;
            case GeneratedMeshShape.Slab:
                Striped(b, size, main, Hazard, Ink, topOnlyMain: true);
                break;
            case GeneratedMeshShape.Pusher:
                Pusher(b, size, main);
                break;
            // The origin of this model and of the hammer is the point they turn about, not the
            // middle of their box. They return their own corners, since fitting them to the
            // centred box would move the pivot.
            case GeneratedMeshShape.SweeperArm:
                (min, max) = SweeperArm(b, size, main);
                break;
            case GeneratedMeshShape.Hammer:
                (min, max) = Hammer(b, size, main);
                break;
            case GeneratedMeshShape.Gate:
                Gate(b, size, main);
                break;
            case GeneratedMeshShape.Crate:
                Crate(b, size, main);
                break;
            case GeneratedMeshShape.HeavyCrate:
                HeavyCrate(b, size, main);
                break;
            case GeneratedMeshShape.Plank:
                Plank(b, size, main);
                break;
            // The barrel, bomb, gift box and both balls take no size: they are drawn at about one
            // unit and get their proportions from the fit alone.
            case GeneratedMeshShape.Barrel:
                Barrel(b, main);
                break;
            case GeneratedMeshShape.Bomb:
                Bomb(b, main);
                break;
            case GeneratedMeshShape.GiftBox:
                GiftBox(b, main);
                break;
            case GeneratedMeshShape.FinishArch:
                FinishArch(b, size, main);
                break;
            case GeneratedMeshShape.PaperBall:
                PaperBall(b, main);
                break;
            case GeneratedMeshShape.MetalBall:
                MetalBall(b, main);
                break;
            default:
                // Box, Plane, Sphere, Coin, Chequer and Flag have no case here and end in this
                // exception, so a caller must handle them before calling.
                throw new ArgumentOutOfRangeException(nameof(shape), shape, "Not a toy model.");
        }

        var mesh = b.ToMesh(name);
        MeshShapes.Fit(mesh, min, max);
        return mesh;
    }

    private static ShapeStyle Solid(Vector4 c, Matrix4x4? at = null) => ShapeStyle.Solid(c, at);

    /// <summary>
    /// Colours are taken per face, so a band's edge can only follow the mesh's own edges. That is
    /// why striped parts also ask for enough cells or segments to carry their pattern.
    /// </summary>
    private static ShapeStyle Faces(Func<Vector3, Vector3, Vector4> color, Matrix4x4? at = null, bool smooth = true) =>
        new() { Color = color, PerFace = true, Placement = at ?? Matrix4x4.Identity, Smooth = smooth };

    /// <summary>A lighter top cap and a darker bottom make an upright part read as solid.</summary>
    private static ShapeStyle Capped(Vector4 main, Matrix4x4? at = null) => Faces((_, n) => n.Y > 0.9f ? Tint(main, 0.35f) : n.Y < -0.9f ? Shade(main, 0.6f) : main, at);

    /// <summary>
    /// Matrices here apply from left to right: scale along the part's own axes, then turn, then
    /// move. Changing the order would skew turned parts or scale their offsets.
    /// </summary>
    private static Matrix4x4 At(Vector3 position, Vector3? scale = null, Quaternion? rotation = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// Taking the share from the shortest side keeps the rounding in proportion on thin parts:
    /// (1.8, 1.4, 1.8) with 0.15 gives 0.21. Shares must stay below 0.5, or the roundings of
    /// opposite edges would meet.
    /// </summary>
    private static float Bevel(Vector3 size, float share) => MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * share;

    /// <summary>
    /// Alpha is left alone and nothing is clamped, so a factor above 1 brightens, as the heavy
    /// crate's iron does with 1.5.
    /// </summary>
    private static Vector4 Shade(Vector4 c, float f) => new(c.X * f, c.Y * f, c.Z * f, c.W);

    private static Vector4 Tint(Vector4 c, float t) => Vector4.Lerp(c, White with { W = c.W }, t);

    private static bool Sector(float x, float z, int sectors)
    {
        // The angle becomes a turn between 0.5 and 1.5, which is positive, so the cast rounds down
        // everywhere. With 12 sectors, (1, 0) gives 12, even and true, and (0, 1) gives 15, odd
        // and false. Pass an even count, or the stripes stop alternating evenly where the angle
        // wraps at -x.
        float a = MathF.Atan2(z, x) / (2 * MathF.PI) + 1f;
        return ((int)(a * sectors) & 1) == 0;
    }

    /// <summary>
    /// Bands alternate from zero: 0 up to one width is true, the next is false, and the one just
    /// below zero is false. The offset of 1000 keeps the index positive and, being even, does not
    /// swap the colours. The width must not be zero.
    /// </summary>
    private static bool Band(float v, float width) => ((int)MathF.Floor(v / width + 1000f) & 1) == 0;

    private static void Capsule(MeshBuilder b, Vector3 size, Vector4 main)
    {
        // The radius comes from the narrower side, and the height is raised to at least one full
        // ball so the straight part cannot turn negative. A size of (1.2, 0.8, 1.2) is drawn 1.2
        // tall, and the fit squashes it to 0.8.
        float r = MathF.Min(size.X, size.Z) / 2;
        float height = MathF.Max(size.Y, 2 * r);
        MeshShapes.Capsule(b, Faces((p, _) => MathF.Abs(p.Y) < height * 0.06f ? White : main), r, height, 24, 6);
    }

    private static void BoostStrip(MeshBuilder b, Vector3 size, Vector4 main)
    {
        // A low pad with white rails along its sides and three raised chevrons pointing along +z.
        float padTop = size.Y * 0.65f;
        // The pad stands on y = 0 rather than round it, and the fit centres it later. Ten cells
        // across put a cell edge at 0.4 of the width, just where the white rails begin.
        MeshShapes.BevelledBox(b, Faces((p, n) => n.Y > 0.5f && MathF.Abs(p.X) > size.X * 0.4f ? White : n.Y < 0.5f ? Shade(main, 0.7f) : main, At(new Vector3(0, padTop / 2, 0))),
            new Vector3(size.X, padTop, size.Z), Bevel(new Vector3(size.X, padTop, size.Z), 0.3f), 2, (10, 1, 1));
        float arm = size.X * 0.32f, thick = MathF.Min(size.Z * 0.12f, arm * 0.6f), rise = arm * 0.8f;
        for (int i = 0; i < 3; i++)
        {
            // Chevrons start 0.28 of the length apart: for a length of 2.8 they begin at -1.176,
            // -0.392 and 0.392.
            float z0 = -size.Z * 0.42f + i * size.Z * 0.28f;
            var glow = Faces((_, _) => Glow, smooth: false);
            // Each chevron is two mirrored bars meeting at x = 0. They start at 0.9 of the pad's
            // height, sunk into it so no gap shows, and reach the full height. Both outlines go
            // round in the same direction; keep that when changing the corners.
            MeshShapes.Prism(b, glow, [new(-arm, z0), new(0, z0 + rise), new(0, z0 + rise + thick), new(-arm, z0 + thick)], padTop * 0.9f, size.Y);
            MeshShapes.Prism(b, glow, [new(0, z0 + rise), new(arm, z0), new(arm, z0 + thick), new(0, z0 + rise + thick)], padTop * 0.9f, size.Y);
        }
    }

    private static void JumpPad(MeshBuilder b, Vector3 size, Vector4 main)
    {
        // A dark base, the main-coloured spring plate and a coiled rim striped like a spring.
        float r = size.X / 2, m = MathF.Min(size.Y * 0.3f, r * 0.14f), top = size.Y / 2;
        // The base runs from the bottom up to the height of the rim's centre. For (2.4, 0.45,
        // 2.4), m is 0.135, so it spans -0.225 to 0.09 and the rim's tube covers its top edge.
        MeshShapes.Cylinder(b, Solid(Ink, At(new Vector3(0, -m / 2, 0))), r - m, size.Y - m, 32);
        // The plate's radius of r - 2m ends where the rim's tube begins. The pattern "is var d"
        // matches any value and only names the distance, so both limits can use it. The profile
        // lists radius and height from the bottom up and closes on the axis.
        MeshShapes.Lathe(b, Faces((p, _) => MathF.Sqrt(p.X * p.X + p.Z * p.Z) is var d && d > (r - 2 * m) * 0.45f && d < (r - 2 * m) * 0.6f ? White : main),
            [new(r - 2 * m, top - m * 1.6f), new(r - 2 * m, top - m * 0.4f), new(0, top - m * 0.4f)], 32);
        // The ring's radius plus its tube is exactly r, and its top is at the full height, so the
        // rim sets the pad's outer bounds. Sixteen sectors over 48 segments give three segments a
        // stripe.
        MeshShapes.Torus(b, Faces((p, _) => Sector(p.X, p.Z, 16) ? Hazard : Ink, At(new Vector3(0, top - m, 0))), r - m, m, 48, 10);
    }

    private static void FanBlades(MeshBuilder b, Vector3 size, Vector4 main)
    {
        float r = MathF.Min(size.X, size.Y) / 2, depth = size.Z;
        // The cylinder is made along y and laid along z. Its end caps are still found by n.Y
        // because the colour function sees the unturned normal.
        MeshShapes.Cylinder(b, Faces((_, n) => MathF.Abs(n.Y) > 0.9f ? White : Ink, At(Vector3.Zero, null, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2))), r * 0.22f, depth, 24);
        const int blades = 5;
        for (int i = 0; i < blades; i++)
        {
            float a = 2 * MathF.PI * i / blades;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
            var blade = new Vector3(r * 0.8f, r * 0.42f, depth * 0.3f);
            // The centre is 0.58r out and the blade 0.8r long, so the first blade runs from 0.18r
            // to 0.98r: its root is buried in the hub, whose radius is 0.22r, and its tip stays
            // inside the circle.
            var centre = Vector3.Transform(new Vector3(r * 0.58f, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
            MeshShapes.BevelledBox(b, Faces((p, _) => p.X > blade.X * 0.32f ? White : main, At(centre, null, turn)), blade, Bevel(blade, 0.4f), 2, (3, 1, 1));
        }
    }

    /// <summary>A rounded block whose sides carry bands of two accents; its top is the main colour.</summary>
    private static void Striped(MeshBuilder b, Vector3 size, Vector4 main, Vector4 a, Vector4 c, bool topOnlyMain, Matrix4x4? at = null)
    {
        // A stripe is a sixth of the shorter horizontal side, with a floor of 0.05 that keeps the
        // divisions below from meeting zero. A (2.4, 0.4, 2.4) slab gets stripes of 0.4 and six
        // cells each way, so cells and stripes are about the same width.
        float stripe = MathF.Max(MathF.Min(size.X, size.Z) / 6f, 0.05f);
        var cells = ((int)MathF.Max(2, MathF.Round(size.X / stripe)), 1, (int)MathF.Max(2, MathF.Round(size.Z / stripe)));
        MeshShapes.BevelledBox(b, Faces((p, n) =>
        {
            // With topOnlyMain false the underside is main too, so the dark underside below is
            // reached only when it is true.
            if (n.Y > 0.7f || (!topOnlyMain && n.Y < -0.7f))
            {
                return main;
            }

            // Adding x and z makes the bands run diagonally, so the stripes carry on along all
            // four sides.
            return n.Y < -0.7f ? Shade(main, 0.55f) : Band(p.X + p.Z, stripe) ? a : c;
        }, at), size, Bevel(size, 0.2f), 2, cells);
    }

    private static void Pusher(MeshBuilder b, Vector3 size, Vector4 main)
    {
        // A hazard-striped body behind a soft white cushion on its +z face.
        float pad = size.Z * 0.25f;
        // The body is shortened and moved back so that its rear stays on the box while its front
        // sinks into the cushion. At a depth of 1.6 the pad is 0.4, the body spans -0.8 to 0.56
        // and the cushion 0.4 to 0.8.
        var body = size with { Z = size.Z - pad * 0.6f };
        Striped(b, body, main, Hazard, Ink, topOnlyMain: true, At(new Vector3(0, 0, -pad * 0.3f)));
        var cushion = new Vector3(size.X * 0.88f, size.Y * 0.84f, pad);
        MeshShapes.BevelledBox(b, Faces((p, _) => MathF.Abs(p.X) < cushion.X * 0.08f || MathF.Abs(p.Y) < cushion.Y * 0.08f ? Shade(White, 0.85f) : White, At(new Vector3(0, 0, size.Z / 2 - pad / 2))),
            cushion, Bevel(cushion, 0.45f), 3, (12, 12, 1));
    }

    private static (Vector3 Min, Vector3 Max) SweeperArm(MeshBuilder b, Vector3 size, Vector4 main)
    {
        // The hub turns about y at the origin; the striped arm and a white bumper reach out along +x.
        // Drawn at least two hubs long; a shorter box is then a squashed arm.
        float hub = size.Z / 2, length = MathF.Max(size.X, size.Z * 2.5f) - hub, target = size.X - hub;
        MeshShapes.Cylinder(b, Faces((_, n) => n.Y > 0.9f ? White : Ink), hub, size.Y, 28);
        // The arm starts inside the hub and ends inside the bumper, so no joint shows. For (2.8,
        // 0.5, 0.6) it runs from 0.06 to 2.38 and the bumper from 2.26 to 2.5.
        var arm = new Vector3(length - hub * 0.6f, size.Y * 0.5f, size.Z * 0.55f);
        Striped(b, arm, main, main, White, topOnlyMain: false, At(new Vector3(arm.X / 2 + hub * 0.2f, 0, 0)));
        var bumper = new Vector3(hub * 0.8f, size.Y * 0.8f, size.Z);
        MeshShapes.BevelledBox(b, Solid(Hazard, At(new Vector3(length - bumper.X / 2, 0, 0))), bumper, Bevel(bumper, 0.4f), 3);
        // The returned box uses the requested reach, not the drawn length. For (1, 0.5, 0.6) the
        // arm is drawn out to 1.2 but the box ends at 0.7, and the fit closes the gap.
        return (new Vector3(-hub, -size.Y / 2, -size.Z / 2), new Vector3(target, size.Y / 2, size.Z / 2));
    }

    private static (Vector3 Min, Vector3 Max) Hammer(MeshBuilder b, Vector3 size, Vector4 main)
    {
        // The axle at the origin runs along z; the handle hangs along −y to a head whose faces strike along ±x.
        // Drawn at least a handle's length tall; a squatter box is then a squashed hammer.
        float headR = size.Z / 2, axle = headR * 0.55f, tall = MathF.Max(size.Y, size.Z * 1.8f), headCentre = axle - tall + headR;
        var alongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var alongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        MeshShapes.Cylinder(b, Faces((_, n) => MathF.Abs(n.Y) > 0.9f ? Hazard : Steel, At(Vector3.Zero, null, alongZ)), axle, size.Z * 0.9f, 20);
        // The minimum drawn height of 1.8 times z keeps the head's centre at least 1.025 times z
        // below the axle, so this length is positive for a positive z. For (1.8, 2.6, 0.9) it is
        // 1.9025.
        float handleLength = -headCentre;
        MeshShapes.Cylinder(b, Faces((p, _) => Band(p.Y, handleLength / 6f) ? Wood : Shade(Wood, 0.75f), At(new Vector3(0, headCentre / 2, 0))), headR * 0.22f, handleLength, 16);
        // The head is turned about y and then laid along x, so p.Y in its colours measures along
        // the striking direction.
        MeshShapes.Lathe(b, Faces((p, n) => MathF.Abs(n.Y) > 0.9f ? Ink : MathF.Abs(MathF.Abs(p.Y) - size.X * 0.3f) < size.X * 0.05f ? White : main, At(new Vector3(0, headCentre, 0), null, alongX)),
            [new(headR * 0.85f, -size.X / 2), new(headR, -size.X * 0.42f), new(headR, size.X * 0.42f), new(headR * 0.85f, size.X / 2)], 28);
        // The axle's top stays at 0.275 times z and the requested height is measured down from it,
        // even when the model was drawn taller.
        return (new Vector3(-size.X / 2, axle - size.Y, -size.Z / 2), new Vector3(size.X / 2, axle, size.Z / 2));
    }

    private static void Gate(MeshBuilder b, Vector3 size, Vector4 main)
    {
        // A frame in the main colour around white slats, with a diagonal brace.
        float bar = MathF.Min(size.X, size.Y) * 0.12f;
        // These are the centre lines of the posts and rails, half a bar in from the edge, so their
        // outer faces land on the box.
        var hx = size.X / 2 - bar / 2;
        var hy = size.Y / 2 - bar / 2;
        var post = new Vector3(bar, size.Y, size.Z);
        var rail = new Vector3(size.X - 2 * bar, bar, size.Z * 0.9f);
        MeshShapes.BevelledBox(b, Solid(main, At(new Vector3(-hx, 0, 0))), post, Bevel(post, 0.3f), 2);
        MeshShapes.BevelledBox(b, Solid(main, At(new Vector3(hx, 0, 0))), post, Bevel(post, 0.3f), 2);
        MeshShapes.BevelledBox(b, Solid(main, At(new Vector3(0, hy, 0))), rail, Bevel(rail, 0.3f), 2);
        MeshShapes.BevelledBox(b, Solid(main, At(new Vector3(0, -hy, 0))), rail, Bevel(rail, 0.3f), 2);
        const int slats = 4;
        // Each slat is half of its share of the opening, leaving equal gaps between slats. An
        // opening of 1.968 gives slats of 0.246 centred at -0.738, -0.246, 0.246 and 0.738.
        var slat = new Vector3(rail.X / (slats * 2f), size.Y - 2 * bar, size.Z * 0.5f);
        for (int i = 0; i < slats; i++)
        {
            float x = -rail.X / 2 + rail.X * (i + 0.5f) / slats;
            MeshShapes.BevelledBox(b, Solid(White, At(new Vector3(x, 0, 0))), slat, Bevel(slat, 0.3f), 1);
        }

        // The brace follows the opening's diagonal but is cut to 0.92 of it. Its depth lies
        // between that of the slats and the rails, so it stands out from the slats yet stays
        // within the frame.
        float diag = MathF.Sqrt(rail.X * rail.X + slat.Y * slat.Y);
        var brace = new Vector3(diag * 0.92f, bar * 0.8f, size.Z * 0.7f);
        MeshShapes.BevelledBox(b, Solid(Hazard, At(Vector3.Zero, null, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(slat.Y, rail.X)))), brace, Bevel(brace, 0.3f), 1);
    }

    private static void Crate(MeshBuilder b, Vector3 size, Vector4 main)
    {
        // Plank faces with seams, boxed in by darker battens along all twelve edges.
        float t = MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.14f;
        // The core is half a batten in from the box on each side, so the battens stand proud of
        // the planks. A 1.6 cube has battens of 0.224 and a core of 1.376.
        var core = size - new Vector3(t);
        float plank = core.Y / 4f;
        MeshShapes.BevelledBox(b, Faces((p, n) => MathF.Abs(n.Y) > 0.7f ? Shade(main, Band(p.X, core.X / 4f) ? 1f : 0.86f) : Shade(main, Band(p.Y, plank) ? 1f : 0.86f)),
            core, 0f, 1, (4, 4, 4));
        var dark = Shade(main, 0.58f);
        var h = size / 2 - new Vector3(t / 2);
        // Each of the four sign pairs places one batten along each axis, twelve in all. The signs
        // are reused for different axes, so sx is not tied to x.
        foreach (var sx in (ReadOnlySpan<float>)[-1f, 1f])
        {
            foreach (var sy in (ReadOnlySpan<float>)[-1f, 1f])
            {
                Batten(b, dark, new Vector3(size.X, t, t), new Vector3(0, sy * h.Y, sx * h.Z));
                Batten(b, dark, new Vector3(t, size.Y, t), new Vector3(sx * h.X, 0, sy * h.Z));
                Batten(b, dark, new Vector3(t, t, size.Z), new Vector3(sx * h.X, sy * h.Y, 0));
            }
        }
    }

    private static void HeavyCrate(MeshBuilder b, Vector3 size, Vector4 main)
    {
        // Rough stone courses, then iron straps round the middle both ways and at the edges, studded with rivets:
        // the straps and the stone's dull colour are what tell it apart from the light wooden crate at a glance.
        float t = MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.1f;
        var core = size - new Vector3(t * 0.6f);
        float course = core.Y / 3f;
        MeshShapes.BevelledBox(b, Faces((p, n) =>
        {
            float k = 0.88f + 0.12f * MathF.Abs(MathF.Sin(p.X * 13f + p.Y * 7f + p.Z * 11f));
            // Courses are counted from the bottom of the core: the lowest and the top one keep the
            // full shade, while the middle one and the top and bottom faces are a tenth darker.
            bool seam = MathF.Abs(n.Y) < 0.7f && Band(p.Y + core.Y / 2, course);
            return Shade(main, seam ? k : k * 0.9f);
        }, null, smooth: false), core, Bevel(core, 0.06f), 1, (6, 6, 6));

        var iron = Shade(Ink, 1.5f);
        var h = size / 2 - new Vector3(t / 2);
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Straps along the four vertical edges and the top and bottom rims.
            Batten(b, iron, new Vector3(t, size.Y, t), new Vector3(s * h.X, 0, h.Z));
            Batten(b, iron, new Vector3(t, size.Y, t), new Vector3(s * h.X, 0, -h.Z));
            Batten(b, iron, new Vector3(size.X, t, t), new Vector3(0, s * h.Y, h.Z));
            Batten(b, iron, new Vector3(size.X, t, t), new Vector3(0, s * h.Y, -h.Z));
            Batten(b, iron, new Vector3(t, t, size.Z), new Vector3(h.X, s * h.Y, 0));
            Batten(b, iron, new Vector3(t, t, size.Z), new Vector3(-h.X, s * h.Y, 0));
        }

        // A belt round the middle, and a cross strap over the top and down two faces.
        Batten(b, iron, new Vector3(size.X, t * 1.4f, size.Z), Vector3.Zero);
        // Both straps are full-size slabs passing right through the block; only the part beyond
        // the smaller core shows. This one is thin in x, so it crosses the top and bottom and the
        // two z faces.
        Batten(b, iron, new Vector3(t * 1.4f, size.Y, size.Z), Vector3.Zero);
        var rivet = new Vector3(t * 0.55f);
        foreach (var sx in (ReadOnlySpan<float>)[-1f, -0.5f, 0.5f, 1f])
        {
            foreach (var sz in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Rivets sit on the belt at y = 0 and stick out past the box by 0.8 of their
                // width, about 0.07 on a 1.6 cube. The final fit therefore draws the whole crate
                // in slightly along x and z.
                MeshShapes.BevelledBox(b, Solid(Steel, At(new Vector3(sx * h.X * 0.8f, 0, sz * (size.Z / 2 + rivet.Z * 0.3f)))), rivet, Bevel(rivet, 0.4f), 1);
                MeshShapes.BevelledBox(b, Solid(Steel, At(new Vector3(sz * (size.X / 2 + rivet.X * 0.3f), 0, sx * h.Z * 0.8f))), rivet, Bevel(rivet, 0.4f), 1);
            }
        }
    }

    private static void Batten(MeshBuilder b, Vector4 color, Vector3 size, Vector3 at) =>
        MeshShapes.BevelledBox(b, Solid(color, At(at)), size, Bevel(size, 0.2f), 1);

    private static void Plank(MeshBuilder b, Vector3 size, Vector4 main)
    {
        // Grain lines along the plank and dark bolt bands near its ends.
        MeshShapes.BevelledBox(b, Faces((p, n) =>
        {
            // The double absolute value marks both ends at once: dark from 0.37 to 0.43 of the
            // length on either side of the middle, on all faces.
            if (MathF.Abs(MathF.Abs(p.X) - size.X * 0.4f) < size.X * 0.03f)
            {
                return Ink;
            }

            // Measured from one edge, the top has five strips along the plank, of which the first,
            // third and fifth are darker.
            return n.Y > 0.7f && Band(p.Z + size.Z / 2, size.Z / 5f) ? Shade(main, 0.88f) : main;
        }), size, Bevel(size, 0.25f), 2, (30, 1, 5));
    }

    private static void Barrel(MeshBuilder b, Vector4 main)
    {
        // A bulging body of staves held by two raised steel hoops; the lids are dark wood.
        var profile = new List<Vector2>();
        for (int i = 0; i <= 12; i++)
        {
            float y = -0.5f + i / 12f;
            // The radius grows from 0.42 at the lids to 0.5 at the middle.
            float r = 0.42f + 0.08f * MathF.Cos(y * MathF.PI);
            // Just one profile point falls within each hoop's range: at y = -0.333 the radius is
            // 0.46, raised to 0.475, and the same at y = 0.333.
            bool hoop = MathF.Abs(MathF.Abs(y) - 0.3f) < 0.05f;
            profile.Add(new Vector2(hoop ? r + 0.015f : r, y));
        }

        MeshShapes.Lathe(b, Faces((p, n) =>
        {
            if (MathF.Abs(n.Y) > 0.95f)
            {
                return Shade(main, 0.55f);
            }

            return MathF.Abs(MathF.Abs(p.Y) - 0.3f) < 0.06f ? Steel : Shade(main, Sector(p.X, p.Z, 18) ? 1f : 0.85f);
        }), [.. profile], 36);
    }

    private static void Bomb(MeshBuilder b, Vector4 main)
    {
        // A glossy ball with a light sheen towards the sun, a steel cap and a short fuse with a spark at its tip.
        var sun = Vector3.Normalize(new Vector3(-0.5f, 0.7f, -0.5f));
        // The sheen is baked into the vertex colours, so it turns with the model. The floor of
        // zero matters: an even power of a negative value is positive and would light the far side
        // too.
        var ball = new ShapeStyle
        {
            Color = (_, n) => Vector4.Lerp(main, White, 0.85f * MathF.Pow(MathF.Max(0, Vector3.Dot(n, sun)), 12f)),
            Placement = At(new Vector3(0, -0.5f, 0)),
        };
        MeshShapes.Lathe(b, ball, SphereProfile(1f, 14), 32);
        MeshShapes.Cylinder(b, Capped(Steel, At(new Vector3(0, 0.02f, 0))), 0.3f, 0.22f, 20);
        // The fuse leans towards +x, which puts its tip near (0.13, 0.49), inside the spark drawn
        // next. Moving or tilting it means moving the spark as well.
        MeshShapes.Cylinder(b, Solid(Wood, At(new Vector3(0.06f, 0.3f, 0), null, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f))), 0.06f, 0.4f, 10);
        MeshShapes.NoisySphere(b, new ShapeStyle { Smooth = false, Color = (p, _) => p.Y > 0 ? Glow : Flame, Placement = At(new Vector3(0.14f, 0.52f, 0)) }, new Vector3(0.2f), 1, 0.5f, 3);
    }

    private static Vector2[] SphereProfile(float diameter, int rings)
    {
        var p = new Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / rings;
            // The poles are set to radius zero by hand, because the cosine of a rounded quarter
            // turn is not exactly zero and would leave a pinhole. Points run from the bottom pole
            // to the top.
            p[i] = new Vector2(i == 0 || i == rings ? 0 : MathF.Cos(a) * diameter / 2, MathF.Sin(a) * diameter / 2);
        }

        return p;
    }

    private static void GiftBox(MeshBuilder b, Vector4 main)
    {
        // A cube wrapped by a crossing ribbon, tied in a bow of two loops on top.
        const float w = 0.09f;
        // An odd number of cells puts one astride each centre line, where the ribbon lies.
        MeshShapes.BevelledBox(b, Faces((p, _) => MathF.Abs(p.X) < w || MathF.Abs(p.Z) < w ? Hazard : main), Vector3.One, 0.06f, 2, (11, 11, 11));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Quaternion products act from right to left: the ring is stood up about x, leaned to
            // its side about z, then turned an eighth about y. The 0.6 scale comes before them all
            // and makes each loop a flattened oval.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.6f);
            MeshShapes.Torus(b, Solid(Hazard, At(new Vector3(side * 0.12f, 0.62f, side * 0.12f), new Vector3(1, 1, 0.6f), turn * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2))), 0.15f, 0.045f, 20, 8);
        }
    }

    private static void FinishArch(MeshBuilder b, Vector3 size, Vector4 main)
    {
        // Two striped pillars carrying a chequered banner across the road.
        float pillar = MathF.Min(size.X * 0.1f, size.Z);
        float banner = MathF.Min(size.Y * 0.28f, size.X * 0.2f);
        var post = new Vector3(pillar, size.Y, size.Z);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            MeshShapes.BevelledBox(b, Faces((p, n) => n.Y > 0.7f ? White : Band(p.Y, size.Y / 9f) ? main : White, At(new Vector3(side * (size.X - pillar) / 2, 0, 0))),
                post, Bevel(post, 0.2f), 2, (1, 9, 1));
        }

        // The beam sinks 0.4 of a pillar's width into each post, so the joints are hidden.
        var beam = new Vector3(size.X - pillar * 1.2f, banner, size.Z * 0.7f);
        float square = banner / 2;
        // Rounding to a whole number of squares avoids a cut one at the end: an arch of (2.8, 2.4,
        // 0.4) has a beam of 2.464 and squares of 0.28, so 8.8 becomes 9.
        int across = Math.Max(2, (int)MathF.Round(beam.X / square));
        // Moving one square along an axis flips one of the three terms, and with it the combined
        // result, which is what makes the chequer.
        MeshShapes.BevelledBox(b, Faces((p, _) => (Band(p.X + beam.X / 2, beam.X / across) ^ Band(p.Y + banner / 2, square) ^ Band(p.Z + beam.Z / 2, beam.Z)) ? White : Ink, At(new Vector3(0, size.Y / 2 - banner * 0.6f, 0))),
            beam, 0f, 1, (across, 2, 1));
    }

    private static void PaperBall(MeshBuilder b, Vector4 main)
    {
        // A sheet crumpled into a ball: lumpy, every facet flat and a little lighter or darker than its neighbours,
        // as creased paper catches the light, with a few faint ruled lines.
        var ink = new Vector4(0.55f, 0.68f, 0.9f, main.W);
        MeshShapes.NoisySphere(b, new ShapeStyle
        {
            Smooth = false,
            PerFace = true,
            Color = (p, _) =>
            {
                float crease = 0.86f + 0.14f * MathF.Abs(MathF.Sin(p.X * 23f + p.Y * 17f + p.Z * 29f));
                var paper = Shade(main, crease);
                // The sine crosses zero about every 0.1 in height, which spaces the ruled lines.
                // As the ball is drawn at unit size, their number does not depend on the size
                // asked for.
                return MathF.Abs(MathF.Sin(p.Y * 31f)) < 0.12f ? Vector4.Lerp(paper, ink, 0.45f) : paper;
            },
        }, Vector3.One, 2, 0.3f, 11);
    }

    private static void MetalBall(MeshBuilder b, Vector4 main)
    {
        // A heavy steel ball: dark metal with bright bands round its equator and two latitudes, a bright meridian ring
        // that shows it roll, and a hard gleam towards the sun.
        var sun = Vector3.Normalize(new Vector3(-0.5f, 0.7f, -0.5f));
        var bright = new Vector4(0.86f, 0.89f, 0.94f, main.W);
        const int rings = 24;
        // One ring of the profile spans 7.5 degrees. The equator band takes the ring on either
        // side of zero, and each latitude band takes the single ring from 37.5 to 45 degrees.
        // Changing the ring count moves and resizes them all.
        float ring = MathF.PI / rings;
        MeshShapes.Lathe(b, new ShapeStyle
        {
            PerFace = true,
            Color = (p, n) =>
            {
                // The minimum length avoids dividing by zero at the centre, and the clamp stops
                // rounding from pushing Asin outside its range, which would give NaN.
                float latitude = MathF.Asin(Math.Clamp(p.Y / MathF.Max(p.Length(), 1e-6f), -1f, 1f));
                // Whole rings and whole segments of the lathe, so every band has straight edges.
                bool band = MathF.Abs(latitude) < ring || MathF.Abs(MathF.Abs(latitude) - 5.5f * ring) < ring * 0.5f;
                float around = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
                // This marks directions within about 9 degrees of the plane x = 0, close to one of
                // the 40 segments on each side. Points almost on the axis are left out, since they
                // have no usable direction.
                bool meridian = around > 1e-4f && MathF.Abs(p.X) / around < 0.16f;
                var c = band || meridian ? bright : main;
                return Vector4.Lerp(c, White, 0.9f * MathF.Pow(MathF.Max(0, Vector3.Dot(n, sun)), 24f));
            },
        }, SphereProfile(1f, rings), 40);
    }
}

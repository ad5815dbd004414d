using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// A debug scene that stands every generated shape and toy model on a floor in rows, four to a row, under a sun and
/// a camera that sees them all on a portrait window: to look at the models, and for the window test that checks
/// each one's colour where it stands.
/// </summary>
public static class ModelShowcase
{
    public const float Spacing = 3f;
    public const int Columns = 4;

    public static readonly Vector4 FloorColor = new(0.86f, 0.9f, 0.96f, 1f);

    /// <summary>Every shape in the scene with its size and main colour, in the order laid out.</summary>
    public static readonly (GeneratedMeshShape Shape, Vector3 Size, Vector4 Color)[] Models =
    [
        (GeneratedMeshShape.Cylinder, new(1.6f, 1.8f, 1.6f), new(0.15f, 0.55f, 1f, 1f)),
        (GeneratedMeshShape.Cone, new(1.8f, 2f, 1.8f), new(1f, 0.45f, 0.1f, 1f)),
        (GeneratedMeshShape.Torus, new(2f, 0.5f, 2f), new(0.95f, 0.2f, 0.6f, 1f)),
        (GeneratedMeshShape.Capsule, new(1.2f, 2.2f, 1.2f), new(0.3f, 0.85f, 0.3f, 1f)),
        (GeneratedMeshShape.BevelledBox, new(1.8f, 1.4f, 1.8f), new(0.6f, 0.3f, 0.95f, 1f)),
        (GeneratedMeshShape.Rock, new(2f, 1.5f, 1.8f), new(0.62f, 0.55f, 0.48f, 1f)),
        (GeneratedMeshShape.Wedge, new(2f, 1f, 2.4f), new(0.1f, 0.8f, 0.85f, 1f)),
        (GeneratedMeshShape.BoostStrip, new(2f, 0.25f, 2.8f), new(0.1f, 0.45f, 1f, 1f)),
        (GeneratedMeshShape.JumpPad, new(2.4f, 0.45f, 2.4f), new(1f, 0.25f, 0.2f, 1f)),
        (GeneratedMeshShape.FanRing, new(2.4f, 2.4f, 0.5f), new(0.15f, 0.7f, 0.95f, 1f)),
        (GeneratedMeshShape.FanBlades, new(2f, 2f, 0.3f), new(0.95f, 0.3f, 0.3f, 1f)),
        (GeneratedMeshShape.Slab, new(2.4f, 0.4f, 2.4f), new(0.2f, 0.75f, 0.45f, 1f)),
        (GeneratedMeshShape.Pusher, new(2.2f, 1.4f, 1.6f), new(0.95f, 0.25f, 0.15f, 1f)),
        (GeneratedMeshShape.SweeperArm, new(2.8f, 0.5f, 0.6f), new(0.85f, 0.15f, 0.75f, 1f)),
        (GeneratedMeshShape.Hammer, new(1.8f, 2.6f, 0.9f), new(0.95f, 0.2f, 0.25f, 1f)),
        (GeneratedMeshShape.Gate, new(2.4f, 1.8f, 0.25f), new(0.2f, 0.45f, 0.95f, 1f)),
        (GeneratedMeshShape.Crate, new(1.6f, 1.6f, 1.6f), new(0.85f, 0.55f, 0.25f, 1f)),
        (GeneratedMeshShape.Plank, new(2.6f, 0.16f, 0.6f), new(0.8f, 0.55f, 0.3f, 1f)),
        (GeneratedMeshShape.Barrel, new(1.3f, 1.7f, 1.3f), new(0.75f, 0.4f, 0.2f, 1f)),
        (GeneratedMeshShape.Bomb, new(1.4f, 1.7f, 1.4f), new(0.12f, 0.16f, 0.35f, 1f)),
        (GeneratedMeshShape.GiftBox, new(1.5f, 1.7f, 1.5f), new(0.9f, 0.15f, 0.45f, 1f)),
        (GeneratedMeshShape.FinishArch, new(2.8f, 2.4f, 0.4f), new(0.95f, 0.25f, 0.2f, 1f)),
    ];

    /// <summary>Where model <paramref name="index"/> stands: the centre of its bounding box, sitting on the floor.</summary>
    public static Vector3 Position(int index)
    {
        var (shape, size, _) = Models[index];
        int row = index / Columns, column = index % Columns;
        var foot = new Vector3((column - (Columns - 1) / 2f) * Spacing, 0f, -row * Spacing);
        // Models with a pivot of their own are lifted by where their box sits about it.
        float lift = shape switch
        {
            GeneratedMeshShape.Hammer => size.Y - size.Z * 0.275f,
            _ => size.Y / 2,
        };
        float shiftX = shape == GeneratedMeshShape.SweeperArm ? -(size.X / 2 - size.Z / 2) : 0f;
        return foot + new Vector3(shiftX, lift, 0);
    }

    /// <summary>The middle of model <paramref name="index"/>'s box, whatever its pivot.</summary>
    public static Vector3 Centre(int index)
    {
        var (shape, size, _) = Models[index];
        var p = Position(index);
        return shape switch
        {
            GeneratedMeshShape.Hammer => p + new Vector3(0, size.Z * 0.275f - size.Y / 2, 0),
            GeneratedMeshShape.SweeperArm => p + new Vector3(size.X / 2 - size.Z / 2, 0, 0),
            _ => p,
        };
    }

    public static Camera Build()
    {
        var engine = GameEngine.Require();
        var settings = engine.Graphics.Settings;
        settings.fog = false;
        settings.ambientLight = new Vector4(0.5f, 0.52f, 0.58f, 1f);
        engine.Graphics.Quality.shadows = true;

        var sun = new GameObject("Sun");
        sun.transform.rotation = GameMath.Euler(50f, 150f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Vector4(1f, 0.97f, 0.9f, 1f);
        light.intensity = 0.75f;
        light.shadowStrength = 0.5f;

        int rows = (Models.Length + Columns - 1) / Columns;
        var floor = new GameObject("Floor", active: false);
        var floorMesh = floor.AddComponent<GeneratedMesh>();
        floorMesh.shape = GeneratedMeshShape.Plane;
        floorMesh.size = new Vector3(Columns * Spacing + 4f, 0f, rows * Spacing + 6f);
        floorMesh.color = FloorColor;
        floor.transform.position = new Vector3(0, 0, -(rows - 1) * Spacing / 2);
        floor.SetActive(true);

        for (int i = 0; i < Models.Length; i++)
        {
            var (shape, size, color) = Models[i];
            var go = new GameObject(shape.ToString(), active: false);
            var model = go.AddComponent<GeneratedMesh>();
            model.shape = shape;
            model.size = size;
            model.color = color;
            go.transform.position = Position(i);
            // Turned a little so each model shows a side as well as its front.
            go.transform.rotation = GameMath.Euler(0f, shape is GeneratedMeshShape.FanRing or GeneratedMeshShape.FanBlades or GeneratedMeshShape.Gate or GeneratedMeshShape.FinishArch or GeneratedMeshShape.Hammer or GeneratedMeshShape.SweeperArm ? 0f : -25f, 0f);
            go.SetActive(true);
        }

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Vector4(0.55f, 0.78f, 0.98f, 1f);
        float middle = -(rows - 1) * Spacing / 2;
        camGo.transform.position = new Vector3(0f, 21f, middle + 17.5f);
        camGo.transform.rotation = GameMath.Euler(50f, 180f, 0f);
        return cam;
    }
}

using System.Globalization;
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Rendering;
using static Rollway.Engine.GameMath;

namespace Rollway;

/// <summary>
/// --look-at: once the level is revealed and waits for the tap, the camera frames each named level object in turn,
/// seen from the start's side and from above, and holds it for <see cref="HoldFrames"/> frames. A name may end in
/// "@METRES" to look from that far instead of from where the object just fills the view. The follow camera
/// is held still meanwhile; nothing of the play is touched. <see cref="Framed"/> fires in the frame whose picture
/// shows the object, which is where a screenshot is taken.
/// </summary>
public sealed class LookAtTour : Behaviour
{
    /// <summary>Frames each view is held before its picture: the fog and the fading cover have settled by then.</summary>
    public const int HoldFrames = 20;

    /// <summary>The camera looks down on the object at this angle.</summary>
    public const float PitchDegrees = 30f;

    /// <summary>The nearest and farthest the camera stands from the centre of what it frames.</summary>
    public const float MinDistance = 1f, MaxDistance = 80f;

    /// <summary>The nearest a fitted view comes: a small prop is not filled edge to edge.</summary>
    public const float FittedMinDistance = 4f;

    private readonly List<string> missing = [];
    private int index = -1;
    private int held;
    private Vector3 viewFrom;
    private float? distance;
    private GameObject? node;

    /// <summary>The level objects to frame, by name (the first active one of that name) or by path of active objects under the level.</summary>
    public IReadOnlyList<string> Names { get; set; } = [];

    /// <summary>Names that are not in the level or carry no valid distance (each logged as an error and skipped).</summary>
    public IReadOnlyList<string> Missing => missing;

    /// <summary>Every name has been framed and shown, or skipped.</summary>
    public bool Done { get; private set; }

    /// <summary>The current view's object and the bounds framed in this frame, while one is held.</summary>
    public (string Name, Bounds Bounds)? Current { get; private set; }

    /// <summary>The object's name as given (with its distance, if any), in the frame whose picture shows it.</summary>
    public event Action<string>? Framed;

    /// <summary>
    /// Splits a --look-at entry into the object's name and the distance after its last '@' (none without one);
    /// false when the name is empty or the distance is not a number of metres from 1 to 80.
    /// </summary>
    public static bool TryParseEntry(string entry, out string name, out float? distance)
    {
        name = entry;
        distance = null;
        int at = entry.LastIndexOf('@');
        if (at < 0)
        {
            return entry.Length > 0;
        }

        name = entry[..at];
        if (!float.TryParse(entry.AsSpan(at + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out float metres) || metres is not (>= MinDistance and <= MaxDistance))
        {
            return false;
        }

        distance = metres;
        return name.Length > 0;
    }

    /// <summary>
    /// The world bounds of the active models under <paramref name="node"/>, or its position when it draws nothing.
    /// </summary>
    public static Bounds BoundsOf(GameObject node)
    {
        Bounds? all = null;
        foreach (var r in node.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || r.Mesh == null)
            {
                continue;
            }

            var b = r.bounds;
            all = all is { } a ? Bounds.FromMinMax(Vector3.Min(a.min, b.min), Vector3.Max(a.max, b.max)) : b;
        }

        return all ?? new Bounds(node.transform.position, Vector3.Zero);
    }

    /// <summary>
    /// The first active object under <paramref name="root"/> named <paramref name="name"/>, or found by that
    /// slash-separated path of active objects as the level file nests them ("Sweepers/Hard/Sweeper").
    /// </summary>
    public static GameObject? FindIn(Transform root, string name)
    {
        if (name.Contains('/', StringComparison.Ordinal))
        {
            return FindPath(root, name.Split('/'), 0);
        }

        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (!child.gameObject.activeSelf)
            {
                continue;
            }

            if (child.gameObject.Name == name)
            {
                return child.gameObject;
            }

            if (FindIn(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Follows <paramref name="parts"/> from <paramref name="at"/>, passing through the pivots animated parts put
    /// above themselves when they start (they are not in the level file, so a path never names them).
    /// </summary>
    private static GameObject? FindPath(Transform at, string[] parts, int next)
    {
        if (next == parts.Length)
        {
            return at.gameObject;
        }

        for (int i = 0; i < at.childCount; i++)
        {
            var child = at.GetChild(i);
            if (!child.gameObject.activeSelf)
            {
                continue;
            }

            if (child.gameObject.Name == parts[next] && FindPath(child, parts, next + 1) is { } found)
            {
                return found;
            }

            if (IsAnimationPivot(child) && FindPath(child, parts, next) is { } below)
            {
                return below;
            }
        }

        return null;
    }

    private static bool IsAnimationPivot(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var animation = t.GetChild(i).gameObject.GetComponent<AutoAnimation>();
            if (animation != null && animation.parent != null && animation.parent == t.gameObject)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A camera pose that shows all of <paramref name="bounds"/> on a screen of <paramref name="aspect"/>, looking along
    /// <paramref name="heading"/> (flattened) and down at <see cref="PitchDegrees"/>; or, given a
    /// <paramref name="distance"/>, that looks the same way at the centre from that far.
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) Pose(Bounds bounds, Vector3 heading, float fieldOfView, float aspect, float? distance = null)
    {
        heading.Y = 0;
        heading = heading.LengthSquared() > 0.01f ? Vector3.Normalize(heading) : Vector3.UnitZ;
        float tanV = MathF.Tan(fieldOfView * MathF.PI / 360f), tanH = tanV * aspect;
        float pitch = PitchDegrees * MathF.PI / 180f;
        var look = Vector3.Normalize(heading * MathF.Cos(pitch) - Vector3.UnitY * MathF.Sin(pitch));
        var rotation = LookRotation(look, Vector3.UnitY);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);

        if (distance is { } given)
        {
            return (bounds.center - look * Math.Clamp(given, MinDistance, MaxDistance), rotation);
        }

        // Back off until every corner of the box is inside the view, with a tenth to spare.
        float fitted = 0f;
        for (int i = 0; i < 8; i++)
        {
            var o = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * bounds.extents;
            float z = Vector3.Dot(o, look);
            fitted = MathF.Max(fitted, MathF.Max(MathF.Abs(Vector3.Dot(o, right)) / tanH, MathF.Abs(Vector3.Dot(o, up)) / tanV) * 1.1f - z);
        }

        fitted = Math.Clamp(fitted, FittedMinDistance, MaxDistance);
        return (bounds.center - look * fitted, rotation);
    }

    protected override void LateUpdate()
    {
        if (Done)
        {
            return;
        }

        var game = GameManager.Instance;
        if (index < 0 && !Revealed(game))
        {
            return;
        }

        var rig = game!.movingBall?.smoothFollowCamera;
        var camera = rig?.cameraComponent;
        if (rig == null || camera == null || game.level == null)
        {
            Log.Error("--look-at: the game scene has no follow camera or no level to look at.");
            Done = true;
            return;
        }

        if (index < 0 || ++held > HoldFrames)
        {
            Next(game.level, game.level.checkPointFirst);
            if (Done)
            {
                return;
            }
        }

        // Hold the follow camera where it is and place the camera itself, following a part that moves.
        rig.breakCameraStop = true;
        Current = (Current!.Value.Name, BoundsOf(node!));
        var (position, rotation) = Pose(Current.Value.Bounds, Current.Value.Bounds.center - viewFrom, camera.fieldOfView, camera.aspect, distance);
        camera.transform.position = position;
        camera.transform.rotation = rotation;
        if (held == HoldFrames)
        {
            Framed?.Invoke(Current.Value.Name);
        }
    }

    private static bool Revealed(GameManager? game)
        => game != null && game.gameState == GameState.Create && game.level != null && (game.Restart_UI == null || !game.Restart_UI.activeSelf)
            && SceneObject.FindObjectsOfType<LoadingScreenBarSystem>().Count == 0;

    private void Next(Level level, GameObject? start)
    {
        held = 0;
        Current = null;
        while (++index < Names.Count)
        {
            var name = Names[index];
            if (!TryParseEntry(name, out var path, out distance))
            {
                missing.Add(name);
                Log.Error($"--look-at: '{name}' is not a level object's name, with '@' and a distance in metres from {MinDistance:0} to {MaxDistance:0} after it if any.");
                continue;
            }

            if (FindIn(level.transform, path) is { } node)
            {
                var bounds = BoundsOf(node);
                viewFrom = start != null ? start.transform.position : bounds.center - Vector3.UnitZ;
                this.node = node;
                Current = (name, bounds);
                Log.Info($"Looking at {name} ({bounds.center.X:0.##}, {bounds.center.Y:0.##}, {bounds.center.Z:0.##}).");
                return;
            }

            missing.Add(name);
            Log.Error($"--look-at: the level has no active object named '{path}'.");
        }

        Done = true;
        Log.Info("Looked at every object.");
    }
}

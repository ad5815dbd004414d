/*
 * Turns one number, the distance along the track, into the pose of a ball, a chase camera and the
 * pickup of coins. Setup must run before the first Update, because the scene references start out
 * null. Each Update advances the distance, calls Place, tests the coins and then follows one of
 * two cover paths: HoldCover or AnimateRestarts. Both paths call Capture, which asks for a
 * screenshot and sets coverPending, and in a later Update call Rebuild, which jumps along the road
 * once the cover texture exists.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Rendering;

namespace Rollway.Platform.Showcase;

/// <summary>
/// Runs the showcase: rolls the ball down the road, follows it with the camera, collects coins and, as the game
/// does between levels, every few seconds covers the screen with a captured frame, jumps elsewhere and dissolves
/// the cover away. With a fixed dissolve power it captures once and holds the cover (for screenshots).
/// </summary>
public sealed class ShowcaseDirector : Behaviour
{
    public const float BallRadius = 0.5f;
    public const float Speed = 7f;
    public const float StartDistance = 10f;
    public const float JumpDistance = 90f;
    public const float RestartEvery = 9f;
    public const float DissolveSeconds = 0.5f;

    private ShowcaseTrack track = null!;
    private Transform ball = null!;
    private Camera cam = null!;
    private Material sky = null!;
    private List<GameObject> coins = [];
    private ShowcaseOptions options = new();
    /// <summary>
    /// The ball's accumulated rotation; Place adds each frame's roll to it, so it carries on
    /// through jumps.
    /// </summary>
    private Quaternion spin = Quaternion.Identity;
    private float distance = StartDistance;
    private float nextRestart = RestartEvery;
    private RenderTexture? cover;
    private ScreenImage? coverImage;
    /// <summary>
    /// Seconds since the dissolve began; a negative value means that none is running.
    /// </summary>
    private float dissolveTimer = -1f;
    /// <summary>
    /// True from Capture until Rebuild, while the picture is waiting to be used.
    /// </summary>
    private bool coverPending;

    /// <summary>How far along the road the ball is.</summary>
    public float Distance => distance;

    public ShowcaseTrack Track => track;

    public Transform Ball => ball;

    public Camera Camera => cam;

    /// <summary>The cover's dissolve power while it shows, else null.</summary>
    public float? CoverPower => coverImage is { enabled: true } ? coverImage.material!.GetFloat(ScreenImage.DissolvePower) : null;

    internal void Setup(ShowcaseTrack t, Transform b, Camera c, Material s, List<GameObject> coinList, ShowcaseOptions o)
    {
        track = t;
        ball = b;
        cam = c;
        sky = s;
        coins = coinList;
        options = o;
        // Comes last because Place reads the track, ball and camera assigned above.
        Place(0f);
    }

    /// <summary>Where the ball's shadow falls on the road: the road point the sun's ray through the ball's centre hits.</summary>
    public Vector3 ShadowPoint()
    {
        // Without a sun the shadow is taken to fall straight down.
        var dir = Engine.Graphics.Sun?.direction ?? -Vector3.UnitY;
        var p = ball.position;
        var up = track.Up(distance);
        var ground = track.Center(distance);
        // Solves for the ray length at which p + dir * t lies in the road plane. On level road
        // with light from straight above, t = -0.5 / -1 = 0.5, the ball's radius.
        float t = Vector3.Dot(ground - p, up) / Vector3.Dot(dir, up);
        return p + dir * t;
    }

    /// <summary>A road point beside the shadow, across the road from it, in full sun.</summary>
    public Vector3 LitPointBeside()
    {
        var shadow = ShadowPoint();
        var right = track.Right(distance);
        float u = Vector3.Dot(shadow - track.Center(distance), right);
        // Steps towards or over the centre line, so the point stays on the road: a shadow at u =
        // 0.4 gives a point at -1.2.
        return shadow + right * (u > 0 ? -1.6f : 1.6f);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        distance += Speed * dt;
        // Turns back 60 m before the end, so the default 600 m track wraps past 540.
        if (distance > track.Length - 60f)
        {
            distance = StartDistance;
        }

        Place(dt);
        foreach (var c in coins)
        {
            if (!c.activeSelf)
            {
                continue;
            }

            c.transform.rotation = GameMath.Euler(0f, Time.time * 120f, 0f);
            // The limit is a squared distance, so a coin is taken within about 1.1 m.
            if (Vector3.DistanceSquared(c.transform.position, ball.position) < 1.2f)
            {
                c.SetActive(false);
            }
        }

        if (options.DissolvePower is { } power || !options.Cover)
        {
            // The pattern leaves power unset when only Cover is false, so it is assigned again
            // here; the 3 is then never shown.
            power = options.DissolvePower ?? 3f;
            HoldCover(power);
        }
        else
        {
            AnimateRestarts(dt);
        }
    }

    private void HoldCover(float power)
    {
        if (Time.frameCount == options.CaptureFrame)
        {
            Capture();
        }
        else if (coverPending && cover!.IsCreated)
        {
            // Rebuild clears coverPending, so this branch runs once per capture while the ball
            // rolls on beneath the cover.
            Rebuild();
            if (options.Cover)
            {
                ShowCover(power);
            }
        }
    }

    private void AnimateRestarts(float dt)
    {
        if (dissolveTimer >= 0f)
        {
            dissolveTimer += dt;
            // Power climbs from 0 to 3 over DissolveSeconds; at 0.25 s it is 0.25 * 6 = 1.5.
            coverImage!.material!.SetFloat(ScreenImage.DissolvePower, Math.Min(3f, dissolveTimer * (3f / DissolveSeconds)));
            if (dissolveTimer >= DissolveSeconds)
            {
                dissolveTimer = -1f;
                coverImage.enabled = false;
                cover!.Release();
            }

            return;
        }

        if (coverPending && cover!.IsCreated)
        {
            Rebuild();
            ShowCover(0f);
            dissolveTimer = 0f;
            return;
        }

        if (Time.time >= nextRestart)
        {
            // Counts from the capture, not from the end of the dissolve.
            nextRestart = Time.time + RestartEvery;
            Capture();
        }
    }

    private void Capture()
    {
        var g = Engine.Graphics;
        // Reuses the texture until the screen size changes.
        if (cover == null || cover.width != g.ScreenWidth || cover.height != g.ScreenHeight)
        {
            cover?.Release();
            cover = new RenderTexture(g.ScreenWidth, g.ScreenHeight, 0, "Showcase Cover");
        }

        ScreenCapture.CaptureScreenshotIntoRenderTexture(cover);
        coverPending = true;
    }

    // The "new level": another stretch of road, the sky turned, the coins back.
    private void Rebuild()
    {
        coverPending = false;
        distance += JumpDistance;
        if (distance > track.Length - 60f)
        {
            // A jump from 500 would reach 590, beyond the 540 limit, so it lands at 40 instead.
            distance = StartDistance + 30f;
        }

        sky.SetFloat(RenderSettings.SkyRotationParameter, sky.GetFloat(RenderSettings.SkyRotationParameter) + 120f);
        foreach (var c in coins)
        {
            c.SetActive(true);
        }

        // Update placed the ball before the jump, so it is placed again at the new spot, with zero
        // time and therefore no extra roll.
        Place(0f);
    }

    private void ShowCover(float power)
    {
        if (coverImage == null)
        {
            var go = new GameObject("Cover");
            coverImage = go.AddComponent<ScreenImage>();
            coverImage.material = new Material(ShaderNames.Dissolve, "Cover Dissolve");
        }

        // Set on each showing, since Capture may have replaced the texture.
        coverImage.texture = cover;
        coverImage.material!.SetFloat(ScreenImage.DissolvePower, power);
        coverImage.enabled = true;
    }

    private void Place(float dt)
    {
        var fwd = track.Forward(distance);
        var up = track.Up(distance);
        ball.position = track.Center(distance) + up * BallRadius;
        var axis = Vector3.Normalize(Vector3.Cross(up, fwd));
        // Distance rolled over radius gives radians, converted to degrees: 0.1 s is 0.7 m, or 1.4
        // rad, about 80 degrees. The new turn multiplies from the left so that it acts about the
        // world axis, and normalising stops rounding errors building up.
        spin = Quaternion.Normalize(GameMath.AngleAxis(Speed * dt / BallRadius * 180f / MathF.PI, axis) * spin);
        ball.rotation = spin;

        var camPos = track.Center(distance - 7.5f) + Vector3.UnitY * 3.4f;
        var look = track.Center(distance + 7f) + Vector3.UnitY * 0.6f;
        cam.transform.position = camPos;
        cam.transform.rotation = GameMath.LookRotation(look - camPos, Vector3.UnitY);
    }
}

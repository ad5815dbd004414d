using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// What is left of a burst ball: its first child holds the pieces (collider, renderer, rigid body and
/// <see cref="SliceExplodeBallPart"/> each). When shown, the pieces take the ball's motion, pass through the ball for
/// 1.5 s, and, lying still, shrink away over the second half of a 30 s life; newer debris of the ball makes older debris age faster,
/// and at most four of them are kept. Debris from the ball's pool is hidden and reset when it goes, ready to be shown
/// again; any other debris is destroyed.
/// </summary>
public class SliceExplodeBall : Behaviour
{
    private const float BallCollisionDelay = 1.5f;
    private const float ExplosionRadius = 5f;
    private const float ExplosionUpward = 0.5f;

    private static readonly Action<object> EnableBallCollisionCall = static o => ((SliceExplodeBall)o).EnableBallCollision();

    /// <summary>This debris came from the player's ball.</summary>
    public bool currentBall;

    /// <summary>Strength of the outward push when shown; 0.1 or less pushes nothing.</summary>
    public float explosionForce;

    private float timeMultip = 1f;
    private float lifeTime = 10f;
    private float _lifeTimer;
    private Material? mat;
    private bool settled;

    // The ball collider the pieces pass through until the delayed call, or none once they collide with it again.
    private Collider? ignoredBall;

    // Looked up once: a pooled debris is shown many times and finding its parts anew each time allocates.
    private Collider[]? colliders;
    private Rigidbody[]? bodies;
    private Transform[]? pieces;
    private Vector3[]? piecePositions;
    private Quaternion[]? pieceRotations;
    private Vector3[]? pieceScales;

    /// <summary>Kept by the ball's pool: going hides and resets it instead of destroying it.</summary>
    public bool pooled { get; set; }

    private bool preparing;

    /// <summary>
    /// Readies hidden debris to be shown in play without making anything then: their parts are found, their pieces
    /// given their shared material, and their bodies made and kept while they stay hidden. All are switched on together
    /// once, so the physics world makes room for contacts of as many pieces as may ever be out at the same time.
    /// </summary>
    public static void Prepare(IReadOnlyList<SliceExplodeBall> batch)
    {
        Collider? any = null;
        foreach (var d in batch)
        {
            if (d == null || d.gameObject.activeSelf)
            {
                continue;
            }

            d.preparing = true;
            d.gameObject.SetActive(true);
            d.FindParts();
            d.ShareMaterial();
            if (any == null && d.colliders!.Length > 0)
            {
                any = d.colliders[0];
            }
        }

        if (any != null)
        {
            // Reading bounds has the physics world take in what was switched on: the pieces' bodies are made now.
            _ = any.bounds;
        }

        foreach (var d in batch)
        {
            if (d != null && d.preparing)
            {
                d.gameObject.SetActive(false);
                d.preparing = false;
            }
        }
    }

    public float lifeTimer
    {
        get => _lifeTimer;
        private set => _lifeTimer = value;
    }

    /// <summary>How fast this debris' life clock runs: 1, or 5, 10 or 20 once newer debris has come.</summary>
    public float lifeClockSpeed => timeMultip;

    protected override void OnEnable()
    {
        if (preparing)
        {
            return;
        }

        FindParts();
        ShareMaterial();
        var ballCollider = BallCollider();
        foreach (var c in colliders!)
        {
            if (ballCollider != null)
            {
                Engine.Physics.IgnoreCollision(c, ballCollider);
            }

            c.gameObject.SetActive(true);
        }

        ignoredBall = ballCollider;
        if (transform.childCount > 0)
        {
            transform.GetChild(0).gameObject.SetActive(true);
        }

        // The collider joins its body only at the next physics step after a change, so the body is looked up by object.
        var ballBody = ballCollider != null ? ballCollider.attachedRigidbody : null;
        if (ballBody == null && ballCollider != null)
        {
            ballBody = ballCollider.GetComponentInParent<Rigidbody>();
        }

        var v = ballBody != null ? ballBody.velocity : Vector3.Zero;
        var w = ballBody != null ? ballBody.angularVelocity : Vector3.Zero;
        foreach (var rb in bodies!)
        {
            rb.velocity = v;
            rb.angularVelocity = w;
            if (explosionForce > 0.1f)
            {
                rb.AddExplosionForce(explosionForce, transform.position, ExplosionRadius, ExplosionUpward, ForceMode.VelocityChange);
            }
        }

        if (ballCollider != null)
        {
            Delay(BallCollisionDelay, EnableBallCollisionCall, this);
        }

        CrowdControl();
        lifeTime = 30f;
    }

    protected override void Update()
    {
        if (lifeTimer > lifeTime * 0.5f && transform.childCount > 0)
        {
            if (!settled)
            {
                Settle();
            }

            float s = GameMath.Lerp(1f, 0f, lifeTimer / lifeTime * 2f - 1f);
            var pieces = transform.GetChild(0);
            var scale = new Vector3(s);
            for (int i = 0; i < pieces.childCount; i++)
            {
                pieces.GetChild(i).localScale = scale;
            }
        }

        lifeTimer += Time.deltaTime * timeMultip;
        if (lifeTimer > lifeTime)
        {
            Retire();
        }
    }

    // A collider rescaled is rebuilt by the physics, which allocates: shrinking pieces that still collided would
    // allocate every frame of the shrink. By then the debris lies still, so the pieces stay where they are and only
    // their looks shrink.
    private void Settle()
    {
        settled = true;

        FindParts();

        // Colliders first: a body made kinematic in the same frame as its collider goes fails to end its contacts.
        foreach (var c in colliders!)
        {
            c.enabled = false;
        }

        foreach (var rb in bodies!)
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            rb.isKinematic = true;
        }
    }

    protected override void OnDisable()
    {
        if (preparing)
        {
            return;
        }

        Release();
        if (pooled)
        {
            ResetParts();
        }
        else
        {
            Destroy(gameObject);
        }
    }

    protected override void OnDestroy() => Release();

    /// <summary>Lets the ball bump into its own debris again.</summary>
    public void EnableBallCollision()
    {
        if (ignoredBall == null)
        {
            return;
        }

        foreach (var c in Colliders())
        {
            Engine.Physics.IgnoreCollision(c, ignoredBall, false);
        }

        ignoredBall = null;
    }

    public void DisableComplete(GameObject dis) => Retire();

    /// <summary>Ends this debris now: a pooled one is hidden (and reset on the way), any other one destroyed.</summary>
    public void Retire()
    {
        if (pooled)
        {
            gameObject.SetActive(false);
        }
        else
        {
            Destroy(gameObject);
        }
    }

    // Debris that goes early takes its pending call and its ignored pairs with it, so nothing outlives it.
    private void Release()
    {
        StopAllRoutines();
        if (ignoredBall is { } ball)
        {
            ignoredBall = null;
            foreach (var c in Colliders())
            {
                Engine.Physics.IgnoreCollision(c, ball, false);
            }
        }
    }

    private void CrowdControl()
    {
        var parent = transform.parent;
        if (parent == null)
        {
            return;
        }

        SliceExplodeBall? oldest = null;
        int count = 0;
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i).gameObject;
            if (child.activeInHierarchy && child.GetComponent<SliceExplodeBall>() is { currentBall: true } debris)
            {
                oldest ??= debris;
                count++;
            }
        }

        if (oldest == null)
        {
            return;
        }

        switch (count)
        {
            case >= 5:
                if (oldest.pooled)
                {
                    oldest.Retire();
                }
                else
                {
                    DestroyImmediate(oldest.gameObject);
                }

                break;
            case 4:
                oldest.timeMultip = 20f;
                break;
            case 3:
                oldest.timeMultip = 10f;
                break;
            case 2:
                oldest.timeMultip = 5f;
                break;
        }
    }

    private Collider[] Colliders() => colliders ?? GetComponentsInChildren<Collider>(true);

    // The parts and the pieces' first poses, taken the first time it is shown, before anything moved them.
    private void FindParts()
    {
        if (colliders != null)
        {
            return;
        }

        colliders = GetComponentsInChildren<Collider>(true);
        bodies = GetComponentsInChildren<Rigidbody>(true);
        var holder = transform.childCount > 0 ? transform.GetChild(0) : null;
        int n = holder != null ? holder.childCount : 0;
        pieces = new Transform[n];
        piecePositions = new Vector3[n];
        pieceRotations = new Quaternion[n];
        pieceScales = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var piece = holder!.GetChild(i);
            pieces[i] = piece;
            piecePositions[i] = piece.localPosition;
            pieceRotations[i] = piece.localRotation;
            pieceScales[i] = piece.localScale;
        }
    }

    // All pieces draw with one copy of the first piece's material, made the first time.
    private void ShareMaterial()
    {
        foreach (var c in colliders!)
        {
            if (c.GetComponent<MeshRenderer>() is { } r)
            {
                if (mat == null && r.material is { } own)
                {
                    mat = own;
                    mat.SetFloat("_EmissionSpeed", 0f);
                }

                // Setting a material makes the renderer a new list: a pooled debris shown again already has it.
                if (r.sharedMaterial != mat)
                {
                    r.sharedMaterial = mat;
                }
            }
        }
    }

    // Back to how it was first shown, so the next showing looks like a new copy of the template.
    private void ResetParts()
    {
        lifeTimer = 0f;
        timeMultip = 1f;
        lifeTime = 10f;
        if (settled)
        {
            // The pieces lay still while they shrank: they fall and collide again the next time they are shown.
            settled = false;
            foreach (var rb in bodies!)
            {
                rb.isKinematic = false;
            }

            foreach (var c in colliders!)
            {
                c.enabled = true;
            }
        }

        if (pieces == null)
        {
            return;
        }

        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            if (piece == null)
            {
                continue;
            }

            piece.localPosition = piecePositions![i];
            piece.localRotation = pieceRotations![i];
            piece.localScale = pieceScales![i];
        }
    }

    private static Collider? BallCollider()
    {
        var ball = GameManager.Instance is { } game && game.movingBall != null ? game.movingBall : FindObjectOfType<MovingBall>();
        return ball != null ? ball.GetComponent<Collider>() : null;
    }
}

/*
 * Plays one clip at a time by writing its curve values into the objects that its tracks name. Play
 * chooses the clip and poses its first frame; each Update then moves clipTime on, fires the events
 * passed, and lets Apply resolve every track's path and write its value. Event receivers and
 * Finished handlers run inside Update and may call Play or Stop, so the order of its steps and its
 * repeated checks of the shared state matter. Sample, JumpToEnd and ResetToStart use the same
 * Apply but fire no events.
 */
using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>
/// Plays named UI clips on the objects below it, sampling the playing clip every frame (game time by default,
/// unscaled time for menus that animate while the game is frozen). One clip plays at a time; a clip that ends
/// holds its last pose and raises <see cref="Finished"/>.
/// </summary>
public sealed class UiAnimator : Behaviour
{
    /// <summary>
    /// Receivers found for each event, looked up at its first firing and then kept. Records compare
    /// by value, so events with equal time, method and argument share an entry.
    /// </summary>
    private readonly Dictionary<UiAnimationEvent, List<SceneCall>> boundEvents = [];
    private UiAnimationClip? current;
    /// <summary>
    /// Update wraps it at the length for Loop and at twice the length for PingPong, and holds it at
    /// the length once any other clip has ended.
    /// </summary>
    private float clipTime;
    private bool playing;
    /// <summary>
    /// Limits Finished to one raise per Play, since a clip that stays playing after its end reaches
    /// the end branch again every frame.
    /// </summary>
    private bool finishedRaised;

    public List<UiAnimationClip> clips = [];

    /// <summary>Played when the object is first enabled, if set.</summary>
    public string? defaultClip;

    public bool playAutomatically = true;

    public bool useUnscaledTime;

    public float speed = 1f;

    /// <summary>Raised with the clip's name when a clip that plays once reaches its end.</summary>
    public event Action<string>? Finished;

    public bool isPlaying => playing && current != null;

    public UiAnimationClip? currentClip => current;

    /// <summary>Seconds into the current clip.</summary>
    public float time => clipTime;

    /// <summary>The name of the last clip that reached its end, until another is played.</summary>
    public string? lastFinished { get; private set; }

    public UiAnimationClip? GetClip(string name)
    {
        foreach (var c in clips)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    public void AddClip(UiAnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Removing any clip of the same name first lets the new one be found, as GetClip returns
        // the first match.
        clips.RemoveAll(c => c.Name == clip.Name);
        clips.Add(clip);
    }

    public bool IsPlaying(string name) => isPlaying && current!.Name == name;

    /// <summary>Whether the named clip has played to its end since it was last started.</summary>
    public bool IsFinished(string name) => lastFinished == name;

    /// <summary>Plays the clip from its start, unless it is the one already playing (that one goes on).</summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        if (clip == null)
        {
            Engine.Log.Warning($"UI animation '{name}' does not exist on '{Name}'.");
            return false;
        }

        // Tested before any state changes, so calling Play every frame does not restart the clip.
        // After Stop, or once a Once clip has ended, playing is false and the clip starts over.
        if (IsPlaying(name))
        {
            return true;
        }

        current = clip;
        clipTime = 0f;
        playing = true;
        finishedRaised = false;
        lastFinished = null;
        // Poses at once, so the old pose does not linger until the next Update. Events at time 0
        // wait for that Update.
        Apply(clip, 0f);
        return true;
    }

    /// <summary>Stops playback where it is; the pose stays.</summary>
    public void Stop()
    {
        playing = false;
        clipTime = 0f;
    }

    /// <summary>Poses the objects as the clip has them at a time, without playing it.</summary>
    public void Sample(string name, float atTime)
    {
        var clip = GetClip(name);
        if (clip != null)
        {
            // Length is never negative, so the bounds given to Clamp are in order.
            Apply(clip, Math.Clamp(atTime, 0f, clip.Length));
        }
    }

    /// <summary>Stop, pose at the clip's last frame, stop.</summary>
    public void JumpToEnd(string name)
    {
        Stop();
        var clip = GetClip(name);
        if (clip != null)
        {
            Apply(clip, clip.Length);
        }

        Stop();
    }

    /// <summary>Stop, pose at the clip's first frame, stop.</summary>
    public void ResetToStart(string name)
    {
        Stop();
        Sample(name, 0f);
        Stop();
    }

    protected override void OnEnable()
    {
        // Checked on every enable, not just the first. The playing test lets a clip interrupted by
        // a disable go on where it was, while a stopped or ended one gives way to the default
        // clip.
        if (playAutomatically && !string.IsNullOrEmpty(defaultClip) && !playing)
        {
            Play(defaultClip);
        }
    }

    protected override void Update()
    {
        if (!playing || current == null)
        {
            return;
        }

        float dt = (useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        var clip = current;
        float length = clip.Length;
        float before = clipTime;
        clipTime += dt;

        // The length test keeps the remainders below from dividing by zero, which would give NaN;
        // a looping clip of zero length takes the end branch instead.
        if (clip.WrapMode is UiWrapMode.Loop or UiWrapMode.PingPong && length > 0f)
        {
            FireEvents(clip, before, clipTime, length);
            // A receiver may have started another clip, which has already posed itself. Going on
            // would cover that pose and wrap the new clip's time by the old length.
            if (clip != current)
            {
                return;
            }

            // With length 2 and clipTime 2.5, PingPong samples 4 - 2.5 = 1.5 on its way back,
            // while Loop samples 0.5.
            float phase = clipTime % (2f * length);
            float sampled = clip.WrapMode == UiWrapMode.Loop ? clipTime % length : phase <= length ? phase : 2f * length - phase;
            if (clip.WrapMode == UiWrapMode.Loop)
            {
                // Wrapped only after the events have fired, because FireEvents needs the unwrapped
                // time to see those past the seam.
                clipTime %= length;
            }
            else
            {
                clipTime %= 2f * length;
            }

            Apply(clip, sampled);
            return;
        }

        FireEvents(clip, before, clipTime, 0f);
        // Stop sets clipTime to 0, so going on after a receiver called it would move the pose back
        // to the start.
        if (clip != current || !playing)
        {
            return;
        }

        if (clipTime >= length)
        {
            clipTime = length;
            Apply(clip, length);
            if (clip.WrapMode == UiWrapMode.Once)
            {
                playing = false;
            }

            if (!finishedRaised)
            {
                // Both fields are set before the raise, so a handler already sees IsFinished as
                // true, and a handler that calls Play has its reset of them left standing.
                finishedRaised = true;
                lastFinished = clip.Name;
                Finished?.Invoke(clip.Name);
            }

            return;
        }

        Apply(clip, clipTime);
    }

    // Events in (from, to]; with a period, the times repeat every period (loops and ping-pong cycles).
    private void FireEvents(UiAnimationClip clip, float from, float to, float period)
    {
        // Nothing fires when time stands still or runs backwards.
        if (clip.Events.Count == 0 || to <= from)
        {
            return;
        }

        foreach (var e in clip.Events)
        {
            if (period <= 0f)
            {
                // The open start keeps an event on a frame boundary from firing twice: one at 0.2
                // fires in the step from 0.1 to 0.2, not in the next. Time 0 has no earlier step,
                // so it is let in explicitly.
                if ((e.Time > from && e.Time <= to) || (from == 0f && e.Time == 0f))
                {
                    Fire(e);
                }

                continue;
            }

            float cycle = clip.WrapMode == UiWrapMode.PingPong ? 2f * period : period;
            // Starts at the cycle holding the old time and covers every cycle the step touches.
            // For a loop of length 1 stepping from 0.9 to 2.3, an event at 0.2 fires twice, at 1.2
            // and 2.2. A ping-pong cycle is there and back, so its events come once per two
            // lengths.
            for (float baseTime = MathF.Floor(from / cycle) * cycle; baseTime <= to; baseTime += cycle)
            {
                float at = baseTime + e.Time;
                if ((at > from || (from == 0f && at == 0f)) && at <= to)
                {
                    Fire(e);
                }
            }
        }
    }

    private void Fire(UiAnimationEvent e)
    {
        if (!boundEvents.TryGetValue(e, out var calls))
        {
            calls = [];
            foreach (var c in gameObject.Components)
            {
                if (c is not Behaviour b)
                {
                    continue;
                }

                try
                {
                    // Every behaviour on the object is tried; one without a matching method throws
                    // and is passed over, so several may receive the same event.
                    calls.Add(SceneCall.Bind(b, e.Method, e.Argument, e.Argument != null));
                }
                catch (MissingMethodException)
                {
                }
            }

            if (calls.Count == 0)
            {
                Engine.Log.Warning($"UI animation event '{e.Method}' found no receiver on '{Name}'.");
            }

            // An empty list is stored too, so the warning for a missing receiver is not repeated
            // at each firing.
            boundEvents[e] = calls;
        }

        foreach (var call in calls)
        {
            if (SceneObject.IsAlive(call.Target))
            {
                call.Invoke();
            }
        }
    }

    private void Apply(UiAnimationClip clip, float t)
    {
        foreach (var track in clip.Tracks)
        {
            // Resolved anew for each pose, so changes in the hierarchy are followed; a track whose
            // target is missing is skipped and the others still apply.
            var target = Resolve(track.Path);
            if (target == null)
            {
                continue;
            }

            // Active takes the held key value, as a blend from 0 to 1 would switch the object on
            // midway between the keys.
            float v = track.Property == UiAnimatedProperty.Active ? track.Curve.EvaluateStep(t) : track.Curve.Evaluate(t);
            ApplyValue(target, track.Property, v);
        }
    }

    private static void ApplyValue(Transform target, UiAnimatedProperty property, float v)
    {
        var go = target.gameObject;
        var rt = go.GetComponent<RectTransform>();
        switch (property)
        {
            // The cases guarded by a rectangle must stay above the plain ones for the same
            // property, which serve as the fallback. SizeX and SizeY have no fallback and do
            // nothing without a rectangle.
            case UiAnimatedProperty.PositionX when rt != null:
                rt.anchoredPosition = rt.anchoredPosition with { X = v };
                break;
            case UiAnimatedProperty.PositionY when rt != null:
                rt.anchoredPosition = rt.anchoredPosition with { Y = v };
                break;
            case UiAnimatedProperty.PositionX:
                target.localPosition = target.localPosition with { X = v };
                break;
            case UiAnimatedProperty.PositionY:
                target.localPosition = target.localPosition with { Y = v };
                break;
            case UiAnimatedProperty.PositionZ:
                target.localPosition = target.localPosition with { Z = v };
                break;
            case UiAnimatedProperty.ScaleX:
                target.localScale = target.localScale with { X = v };
                break;
            case UiAnimatedProperty.ScaleY:
                target.localScale = target.localScale with { Y = v };
                break;
            case UiAnimatedProperty.ScaleZ:
                target.localScale = target.localScale with { Z = v };
                break;
            case UiAnimatedProperty.RotationZ:
                // Replaces the whole rotation, so any tilt about x or y is lost; 90 degrees
                // becomes half of pi in radians.
                target.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v * MathF.PI / 180f);
                break;
            case UiAnimatedProperty.Alpha:
                var group = go.GetComponent<CanvasGroup>();
                if (group != null)
                {
                    group.alpha = v;
                }
                else
                {
                    // Without a group, only graphics on this very object change, not those of its
                    // children, and their red, green and blue are kept.
                    foreach (var g in go.GetComponents<Graphic>())
                    {
                        g.color = g.color with { W = Math.Clamp(v, 0f, 1f) };
                    }
                }

                break;
            case UiAnimatedProperty.Active:
                go.SetActive(v > 0.5f);
                break;
            case UiAnimatedProperty.SizeX when rt != null:
                rt.sizeDelta = rt.sizeDelta with { X = v };
                break;
            case UiAnimatedProperty.SizeY when rt != null:
                rt.sizeDelta = rt.sizeDelta with { Y = v };
                break;
            case UiAnimatedProperty.FillAmount:
                var image = go.GetComponent<Image>();
                if (image != null)
                {
                    image.fillAmount = v;
                }

                break;
        }
    }

    private Transform? Resolve(string path)
    {
        var t = transform;
        if (string.IsNullOrEmpty(path))
        {
            return t;
        }

        // Segment by segment in place: every playing clip resolves its tracks' paths every frame.
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next;
            // A lone "#" or a "#" followed by something other than a number is looked up as a
            // name. A number outside the child range gives null.
            if (part.Length > 1 && part[0] == '#' && int.TryParse(part[1..], out int index))
            {
                next = index >= 0 && index < t.childCount ? t.GetChild(index) : null;
            }
            else
            {
                next = t.FindChild(part);
            }

            // Ends at the last segment, found or not, or at the first one missing. "Panel/#2"
            // finds Panel, then takes its third child.
            if (next == null || slash < 0)
            {
                return next;
            }

            t = next;
            rest = rest[(slash + 1)..];
        }
    }
}

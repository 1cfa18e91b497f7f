using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Tweening;

namespace Prototypes;

/// <summary>
/// Slides the object back and forth between where it starts and <see cref="end"/> with a tween. With a rigid
/// body the tween moves the body through its kinematic position move, so it pushes what it meets. Setting
/// <see cref="moveToStopPosOnBound"/> replaces the slide, once, by a single move to <see cref="stopPos"/>.
/// </summary>
public sealed class MoveLeftRight : Component
{
    /// <summary>End of the slide: a local offset when set up, a world point from the first frame on.</summary>
    public Vector3 end;

    /// <summary>Seconds per one-way slide.</summary>
    public float duration = 2f;

    public Ease easing = Tween.DefaultEase;

    /// <summary>Back-and-forth loops; −1 loops forever.</summary>
    public int loops = -1;

    public bool moveToStopPosOnBound;

    /// <summary>World position of the stop move.</summary>
    public Vector3 stopPos;

    public float stopDuration = 1f;

    internal Rigidbody? _body;
    internal bool _activated;

    /// <summary>
    /// Takes the body and turns <see cref="end"/> into a world point, then starts the slide. Done on the first
    /// frame rather than in Awake because scenes built in code set the fields after adding the component.
    /// </summary>
    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        end = Transform.TransformPoint(end);
        MoveTween(end, duration).SetLoops(loops, LoopType.Yoyo);
    }

    protected override void Update()
    {
        if (_activated || !moveToStopPosOnBound)
        {
            return;
        }
        _activated = true;
        Tween.Kill(Transform);
        if (_body is not null)
        {
            Tween.Kill(_body);
        }
        MoveTween(stopPos, stopDuration);
    }

    protected override void OnDestroy()
    {
        if (_body is not null)
        {
            Tween.Kill(_body);
        }
        else
        {
            Tween.Kill(Transform);
        }
    }

    private Tween MoveTween(Vector3 to, float seconds)
    {
        var body = _body;
        var tween = body is null
            ? Transform.MoveTo(to, seconds)
            : Tween.To(() => body.position, body.MovePosition, to, seconds).SetTarget(body);
        return tween.SetEase(easing);
    }
}

using System.Numerics;
using Engine;

namespace QuillonProtoUI.Core;

/// <summary>
/// A scale "bump" for any UI element: up to <see cref="bumpScale"/> times the start scale over the first half
/// of <see cref="bumpDuration"/> and back over the second half. Between bumps the element is held at its start
/// scale.
/// </summary>
public class Bumpable : Component
{
    public float bumpScale = 1.25f;
    public float bumpDuration = 0.2f;
    public Vector3 _startScale;
    public Vector3 _maxScale;
    public float _countdown;
    private bool captured;

    protected override void Start() => Capture();

    public void Bump()
    {
        // A bump before the first frame would otherwise collapse the element to the still-empty start scale.
        if (!captured)
        {
            Capture();
        }
        Transform.LocalScale = _startScale;
        _countdown = bumpDuration;
    }

    protected override void Update()
    {
        var d = bumpDuration;
        var e = d - _countdown;
        if (_countdown > 0 && _countdown > d / 2)
        {
            Transform.LocalScale = _startScale + ((_maxScale - _startScale) * Clamp01(2 * Clamp01(e / d)));
        }
        else if (_countdown > 0)
        {
            Transform.LocalScale = _maxScale + ((_startScale - _maxScale) * Clamp01((2 * Clamp01(e / d)) - 1));
        }
        else
        {
            Transform.LocalScale = _startScale;
        }
        _countdown -= Clock.DeltaTime;
    }

    private void Capture()
    {
        if (captured)
        {
            return;
        }
        captured = true;
        _startScale = Transform.LocalScale;
        _maxScale = _startScale * bumpScale;
    }

    private static float Clamp01(float x) => Math.Clamp(x, 0f, 1f);
}

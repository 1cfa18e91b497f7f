using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Kernel;

namespace Gameplay;

/// <summary>
/// The runner: once launched it runs along +z at <see cref="maxSpeed"/> while a sideways drag moves it within
/// the lane; it stands on y = 0 and is moved by setting its position each frame.
/// </summary>
public sealed partial class CharPlayer : Component
{
    /// <summary>Half-width of the lane.</summary>
    public float zoneWidth = 10f;

    /// <summary>Units per second.</summary>
    public float maxSpeed = 1f;

    /// <summary>Sideways sensitivity; large because the pointer delta is multiplied by the frame time.</summary>
    public float sens = 1f;

    public float animStrafeFactor = 1f;
    public float animStrafeDamping = 1f;

    public Animator? animator;

    public readonly int animStrafe = Animator.StringToHash("Strafe");
    public readonly int animDance = Animator.StringToHash("Dance");
    public readonly int animSpeed = Animator.StringToHash("Speed");

    public float speed;
    public float strafe;
    public bool isFinished;

    protected override void Awake() => animator = GetComponent<Animator>();

    public void Move() => speed = maxSpeed;

    public void Stop() => speed = 0f;

    public void Finish()
    {
        var ik = GetComponent<IKControl>();
        if (ik is not null)
        {
            ik.IKActive = false;
        }
        isFinished = true;
        speed = 0f;
    }

    protected override void Update()
    {
        MoveStep(InputEx.GetDelta(), EventSystem.current.WorldPressHeld, Time.deltaTime);
        AnimationStep(Time.deltaTime);
    }

    /// <summary>The movement step with the frame's pointer delta (normalised screen units).</summary>
    public void MoveStep(Vector3 delta, bool held, float frameTime)
    {
        if (isFinished)
        {
            return;
        }
        var vx = 0f;
        if (held)
        {
            strafe = Math.Clamp(strafe + (delta.X * animStrafeFactor), -1f, 1f);
            vx = delta.X * sens;
        }
        var p = Transform.Position + new Vector3(vx * frameTime, 0f, speed * frameTime);
        p.Y = 0f;
        p.X = ClampToLane(p.X, zoneWidth);
        Transform.Position = p;
    }

    public static float ClampToLane(float x, float zoneWidth)
    {
        if (x > zoneWidth)
        {
            return zoneWidth;
        }
        return x < -zoneWidth ? -zoneWidth : x;
    }

    public void AnimationStep(float frameTime)
    {
        if (isFinished)
        {
            if (animator is null)
            {
                return;
            }
            animator.SetBool(animDance, true);
            animator.SetFloat(animStrafe, 0f);
            animator.SetFloat(animSpeed, 0f);
            return;
        }
        strafe = MathEx.Lerp(strafe, 0f, frameTime * animStrafeDamping);
        if (animator is null)
        {
            return;
        }
        animator.SetFloat(animStrafe, strafe);
        animator.SetFloat(animSpeed, maxSpeed > 0f ? Math.Clamp(speed / maxSpeed, 0f, 1f) : 0f);
    }
}

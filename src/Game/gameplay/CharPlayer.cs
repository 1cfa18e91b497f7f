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

    /// <summary>
    /// Sideways sensitivity: a drag of one normalised pointer unit moves the runner <c>sens</c> / 60 world units,
    /// at any frame rate (see <see cref="SteerDistance"/>).
    /// </summary>
    public float sens = 1f;

    /// <summary>
    /// The frame time that the sensitivity was tuned at. A drag moves the runner by the pointer's own movement
    /// scaled by this fixed time, not by the frame's, so the same drag goes the same way at 30 or 144 fps.
    /// </summary>
    public const float SteerFrameTime = 1f / 60f;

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
        MoveStep(InputEx.GetDelta(), EventSystem.current.WorldPressHeld, Clock.DeltaTime);
        AnimationStep(Clock.DeltaTime);
    }

    /// <summary>The movement step with the frame's pointer delta (normalised screen units).</summary>
    public void MoveStep(Vector3 delta, bool held, float frameTime)
    {
        if (isFinished)
        {
            return;
        }
        var dx = 0f;
        if (held)
        {
            strafe = Math.Clamp(strafe + (delta.X * animStrafeFactor), -1f, 1f);
            dx = SteerDistance(delta.X, sens);
        }
        var p = Transform.Position + new Vector3(dx, 0f, speed * frameTime);
        p.Y = 0f;
        p.X = ClampToLane(p.X, zoneWidth);
        Transform.Position = p;
    }

    /// <summary>
    /// Sideways world units for a pointer movement of <paramref name="pointerDeltaX"/> normalised units: the
    /// movement itself, never a rate, so the distance of a drag does not depend on how many frames it spans.
    /// </summary>
    public static float SteerDistance(float pointerDeltaX, float sens) => pointerDeltaX * sens * SteerFrameTime;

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

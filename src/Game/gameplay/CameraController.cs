using Engine;

namespace Gameplay;

/// <summary>Moves the camera forward and reports, every frame it holds, that the runner fell behind.</summary>
public sealed class CameraController : Component
{
    /// <summary>Raised each frame while the runner's lead over the camera is below <see cref="loseDistanceToPlayer"/>.</summary>
    public event Action? OnPlayerOutOfCamera;

    /// <summary>World units.</summary>
    public float loseDistanceToPlayer;

    public bool playerOut;

    /// <summary>Units per second.</summary>
    public float speed;

    public CharPlayer? player;

    /// <summary>The runner's world z minus the camera's.</summary>
    public float dstToPlayer => player is null ? float.MaxValue : player.Transform.Position.Z - Transform.Position.Z;

    protected override void Awake() => player = EngineObject.FindFirst<CharPlayer>();

    public void Move(float value) => speed = value;

    protected override void Update() => Track(Clock.DeltaTime);

    public void Track(float frameTime)
    {
        // A runner that reached the finish dances in place; the camera coasts to a halt instead of
        // reporting it as left behind during the win's pause.
        var finished = player is not null && player.isFinished;
        if (playerOut || finished)
        {
            speed = MathEx.Lerp(speed, 0f, frameTime);
        }
        Transform.Position += new System.Numerics.Vector3(0f, 0f, speed * frameTime);
        if (!finished && dstToPlayer < loseDistanceToPlayer)
        {
            playerOut = true;
            OnPlayerOutOfCamera?.Invoke();
        }
    }
}

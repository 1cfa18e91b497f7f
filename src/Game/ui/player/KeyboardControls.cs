using Engine;
using Engine.UI;
using Gameplay;
using Models;

namespace Views;

/// <summary>
/// The keyboard beside the pointer: Left/Right or A/D steer the runner sideways as a drag does, and Space or
/// Enter presses the main button of the screen on top (the open panel's first, else the visible screen's).
/// </summary>
public sealed class KeyboardControls : Component
{
    /// <summary>
    /// A held steering key is a drag at this steady pointer speed, in the pointer's normalised units per second
    /// (the full screen width is 2): half the screen's width each second.
    /// </summary>
    public const float DragPerSecond = 1f;

    public PauseView? Pause;
    public SettingsView? Settings;

    private CharPlayer? player;
    private LevelController? level;

    /// <summary>−1 left, +1 right, 0 none (both cancel out).</summary>
    public static int SteerDirection()
    {
        var d = 0;
        if (Input.GetKey(Key.RightArrow) || Input.GetKey(Key.D))
        {
            d++;
        }
        if (Input.GetKey(Key.LeftArrow) || Input.GetKey(Key.A))
        {
            d--;
        }
        return d;
    }

    /// <summary>
    /// One frame of key steering: the runner moves and leans exactly as for a drag whose pointer moved
    /// <see cref="DragPerSecond"/> × <paramref name="frameTime"/> this frame (the same steering distance
    /// and lane limits); forward running is left to the runner's own step. Nothing moves once it has finished.
    /// </summary>
    public static void Steer(CharPlayer player, int direction, float frameTime)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (direction == 0 || player.isFinished || frameTime <= 0f)
        {
            return;
        }
        var pointer = direction * DragPerSecond * frameTime;
        var p = player.Transform.Position;
        p.X = CharPlayer.ClampToLane(p.X + CharPlayer.SteerDistance(pointer, player.sens), player.zoneWidth);
        player.Transform.Position = p;
        player.strafe = Math.Clamp(player.strafe + (pointer * player.animStrafeFactor), -1f, 1f);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter))
        {
            PressMainButton();
        }
        var direction = SteerDirection();
        if (direction == 0)
        {
            return;
        }
        if (player is null || !player.IsAlive)
        {
            player = FindFirst<CharPlayer>();
            level = FindFirst<LevelController>();
        }
        if (player is not null && level is { launched: true } && GameModelState() == GameState.Game)
        {
            Steer(player, direction, Clock.DeltaTime);
            TutorialHintView.MarkLearned();
        }
    }

    private GameState? GameModelState() => Pause?.GameModel?.State;

    private void PressMainButton()
    {
        var target = Settings?.PrimaryTarget ?? Pause?.PrimaryTarget ?? ScreenButtons.FindPrimaryTarget();
        if (target is null)
        {
            return;
        }
        var data = EventSystem.current.Pointer;
        var down = EventSystem.FindHandler<IPointerDownHandler>(target.Entity);
        var click = EventSystem.FindHandler<IPointerClickHandler>(target.Entity);
        if (down is not null)
        {
            foreach (var h in down.GetComponents<IPointerDownHandler>())
            {
                h.OnPointerDown(data);
            }
        }
        if (click is not null)
        {
            foreach (var h in click.GetComponents<IPointerClickHandler>())
            {
                h.OnPointerClick(data);
            }
        }
        if (down?.GetComponent<StartScreenPanel>() is not null)
        {
            // A tap on the start menu also launches the level (it waits for the pointer); a key does the same.
            FindFirst<LevelController>()?.Launch();
        }
        if (down is not null)
        {
            foreach (var h in down.GetComponents<IPointerUpHandler>())
            {
                h.OnPointerUp(data);
            }
        }
    }
}

namespace Gameplay;

/// <summary>A target's reaction to being touched by a ball; called once per contact that begins.</summary>
public interface IBallHit
{
    void OnBallHit(Ball ball);
}

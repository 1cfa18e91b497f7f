namespace Engine.Tweening;

/// <summary>Runs the tweens of a runtime; advanced once a frame after the coroutines.</summary>
public sealed class TweenManager
{
    private readonly Runtime runtime;

    internal TweenManager(Runtime runtime) => this.runtime = runtime;

    internal Runtime Runtime => runtime;

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
    }

    /// <summary>Silently stops the tweens bound to a destroyed component.</summary>
    internal void KillForDestroyed(Component component)
    {
    }
}

using Engine;
using Kernel;

namespace Views;

/// <summary>
/// A small notice, "Progress could not be saved", shown for <see cref="ShowSeconds"/> after a save of a model
/// file fails (<see cref="SaveHealth.Failed"/>) and hidden early once saving works again. It takes no touches
/// and covers no button: the game goes on underneath.
/// </summary>
public class SaveNotice : Component
{
    public const string Message = "Progress could not be saved";

    /// <summary>The shown part (a child that is switched on and off); this component's entity stays active.</summary>
    public Entity? Panel;

    public float ShowSeconds = 4f;

    private SaveHealth? health;
    private float remaining;

    public bool IsShowing => remaining > 0f;

    protected override void Awake()
    {
        Panel?.SetActive(false);
        health = SaveHealth.Current;
        health.Failed += OnFailed;
        health.Recovered += OnRecovered;
    }

    protected override void OnDestroy()
    {
        if (health is not null)
        {
            health.Failed -= OnFailed;
            health.Recovered -= OnRecovered;
            health = null;
        }
    }

    protected override void Update()
    {
        if (remaining <= 0f)
        {
            return;
        }
        remaining -= Clock.UnscaledDeltaTime;
        if (remaining <= 0f)
        {
            Panel?.SetActive(false);
        }
    }

    private void OnFailed(string path, string reason)
    {
        remaining = ShowSeconds;
        Panel?.SetActive(true);
    }

    private void OnRecovered()
    {
        remaining = 0f;
        Panel?.SetActive(false);
    }
}

using Engine;
using Engine.Rendering;
using Models;

namespace Gameplay;

/// <summary>Shows the game model's score on the text label of its entity.</summary>
public sealed class GameScore : Component
{
    public GameModel? Model;

    private TextLabel3D? label;
    private int shown = int.MinValue;

    protected override void Start()
    {
        Model = LevelEvents.Of(Entity.Runtime).Model;
        label = GetComponent<TextLabel3D>();
    }

    protected override void Update()
    {
        if (Model is null || label is null || Model.Score == shown)
        {
            return;
        }
        // The text is rebuilt only when the score changes, so steady frames allocate nothing.
        shown = Model.Score;
        label.text = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

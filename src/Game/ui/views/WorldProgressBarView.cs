using System.Numerics;
using Controllers;
using Engine;
using Engine.UI;
using Kernel;
using Models;

namespace Views;

/// <summary>
/// The start menu's world bar: this world's and the next world's icons, the level number, one marker per level of
/// the current world and one line with the level's place in its world and the goal. Rebuilt from the level
/// catalogue on every showing, from the very first start on.
/// </summary>
public class WorldProgressBarView : HyperView
{
    public Image? CurrentWorldSprite;
    public Image? NextWorldSprite;
    public WorldMarker? LevelMarkerTemplate;
    public Label? CurrentLevelText;
    public RectTransform? LevelsContainer;

    /// <summary>"1 of 5 · reach the finish": where the level stands in its world, and what wins it.</summary>
    public Label? GoalText;

    public const string Goal = "reach the finish";

    /// <summary>The bar stays hidden while the model's level is at most this number; −1 (the default) shows it from the very first start.</summary>
    public int NumTutorialLevels = -1;

    /// <summary>Distance between marker centres, in canvas units.</summary>
    public float MarkerSpacing = 56f;

    private HyperLoader? levelLoader;

    protected override void Start()
    {
        base.Start();
        levelLoader = FindFirst<HyperLoader>();
        ListenToStateChanges(GameModelStateChangedEvent);
    }

    public void GameModelStateChangedEvent()
    {
        if (GameModel is not null && GameModel.State == GameState.StartMenu && GameModel.Level > NumTutorialLevels)
        {
            Show();
        }
        else
        {
            Hide();
        }
    }

    public override void OnShow()
    {
        base.OnShow();
        if (CurrentLevelText is not null && GameModel is not null)
        {
            CurrentLevelText.text = "LEVEL " + GameModel.DisplayLevel;
        }
        if (LevelsContainer is not null)
        {
            LevelsContainer.Transform.RemoveChildren();
        }
        levelLoader ??= FindFirst<HyperLoader>();
        var current = levelLoader?.CurrentLevel;
        if (levelLoader is null || current is null)
        {
            return;
        }
        var w = current.world;
        var worldLevels = new List<SceneWrapper>();
        foreach (var entry in levelLoader.Levels)
        {
            if (entry.world == w)
            {
                worldLevels.Add(entry);
            }
        }
        var n = worldLevels.Count;
        var k = worldLevels.IndexOf(current);
        if (GoalText is not null)
        {
            GoalText.text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{k + 1} of {n} · {Goal}");
        }
        if (LevelsContainer is not null && LevelMarkerTemplate is not null)
        {
            for (var i = 0; i < n; i++)
            {
                var marker = EngineObject.Instantiate(LevelMarkerTemplate, LevelsContainer.Transform);
                marker.Entity.SetActive(true);
                // The old markers stay attached until the end of the frame, so place by index, centred.
                marker.Transform.LocalPosition = new Vector3((i - (n - 1) / 2f) * MarkerSpacing, 0f, 0f);
                marker.SetStatus(i == k, i < k);
            }
        }
        var icons = levelLoader.WorldIcons;
        if (w >= 0 && w < icons.Count)
        {
            if (CurrentWorldSprite is not null)
            {
                CurrentWorldSprite.Sprite = icons[w];
            }
            if (NextWorldSprite is not null)
            {
                NextWorldSprite.Sprite = icons.GetNextInLoop(icons[w]);
            }
        }
    }
}

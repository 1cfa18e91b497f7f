using Engine;
using Engine.Rendering;
using Gameplay;
using Models;

namespace Controllers;

/// <summary>
/// Applies the shop's selection to the level: the selected runner skin colours the runner, the selected ball
/// colours every ball and its trail. Runs when a level is ready (start menu), when play begins and when the
/// selection changes; ball clones made during play share the coloured material of their original.
/// </summary>
public sealed class SkinApplier : Component
{
    public ShopController? Shop;

    private GameModel? gameModel;
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<SkinTarget> targets = new();

    protected override void Start()
    {
        Shop ??= FindFirst<ShopController>();
        gameModel = FindFirst<GameController>()?.gameModel;
        if (Shop is not null)
        {
            Shop.SkinChangedEvent += OnSkinChanged;
        }
        if (gameModel is not null)
        {
            gameModel.StateChangedEvent += OnStateChanged;
        }
        ApplyAll();
    }

    protected override void OnDestroy()
    {
        if (Shop is not null)
        {
            Shop.SkinChangedEvent -= OnSkinChanged;
        }
        if (gameModel is not null)
        {
            gameModel.StateChangedEvent -= OnStateChanged;
        }
    }

    private void OnSkinChanged(ItemType type) => ApplyAll();

    private void OnStateChanged()
    {
        if (gameModel?.State is GameState.StartMenu or GameState.Game)
        {
            ApplyAll();
        }
    }

    /// <summary>Colours every runner and ball of the loaded scenes with the applied items.</summary>
    public void ApplyAll()
    {
        if (Shop is null)
        {
            return;
        }
        var runnerItem = Shop.GetAppliedItem(ItemTypes.RunnerSkin);
        if (runnerItem is not null)
        {
            foreach (var runner in FindAll<CharPlayer>())
            {
                ApplyRunner(runner.Entity, runnerItem.SkinColor);
            }
        }
        var ballItem = Shop.GetAppliedItem(ItemTypes.Ball);
        if (ballItem is not null)
        {
            foreach (var ball in FindAll<Ball>())
            {
                ApplyBall(ball, ballItem.SkinColor);
            }
        }
    }

    private void ApplyRunner(Entity runner, Color colour)
    {
        targets.Clear();
        runner.GetComponentsInChildren(targets, true);
        var marked = false;
        foreach (var target in targets)
        {
            if (target.Type != ItemTypes.RunnerSkin)
            {
                continue;
            }
            marked = true;
            var renderer = target.GetComponent<MeshRenderer>();
            if (renderer is not null)
            {
                renderer.material.color = colour;
            }
        }
        if (marked)
        {
            return;
        }
        renderers.Clear();
        runner.GetComponentsInChildren(renderers, true);
        foreach (var renderer in renderers)
        {
            renderer.material.color = colour;
        }
    }

    private static void ApplyBall(Ball ball, Color colour)
    {
        var renderer = ball.GetComponent<MeshRenderer>() ?? ball.GetComponentInChildren<MeshRenderer>(true);
        if (renderer is not null)
        {
            renderer.material.color = colour;
        }
        var trail = ball.trailRenderer ?? ball.GetComponent<TrailRenderer>();
        if (trail is not null)
        {
            trail.startColor = colour;
            trail.endColor = colour.WithAlpha(0f);
        }
    }
}

using Engine;
using Engine.Rendering;
using Gameplay;
using Models;

namespace Controllers;

/// <summary>
/// Applies the shop's selection to the level: the selected runner skin colours the runner, the selected ball
/// colours every ball and its trail. Runs when a level is ready (start menu), when play begins and when the
/// selection changes. Ball clones are made during play from the level's plain ball template, so each
/// multiplier gate of the level is followed and its clones are coloured as they appear.
/// </summary>
public sealed class SkinApplier : Component
{
    public ShopController? Shop;

    private GameModel? gameModel;
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<SkinTarget> targets = new();
    private readonly List<BallMultiplier> followedGates = new();
    private Action<Ball>? onClone;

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
        foreach (var gate in followedGates)
        {
            if (gate.IsAlive && onClone is not null)
            {
                gate.OnClone -= onClone;
            }
        }
        followedGates.Clear();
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
        FollowGates();
    }

    /// <summary>Listens to the clones of every multiplier gate in the loaded scenes (once each); gates gone with their level are dropped.</summary>
    private void FollowGates()
    {
        followedGates.RemoveAll(static g => !g.IsAlive);
        onClone ??= OnBallCloned;
        foreach (var gate in FindAll<BallMultiplier>(true))
        {
            if (!followedGates.Contains(gate))
            {
                gate.OnClone += onClone;
                followedGates.Add(gate);
            }
        }
    }

    private void OnBallCloned(Ball clone)
    {
        if (Shop?.GetAppliedItem(ItemTypes.Ball) is { } item)
        {
            ApplyBall(clone, item.SkinColor);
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
                Paint(renderer.material, colour);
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
            Paint(renderer.material, colour);
        }
    }

    /// <summary>The skin's colour, with an outline where it is too close to the level's track to stand out alone.</summary>
    private static void Paint(Material material, Color colour)
    {
        material.color = colour;
        var track = FindFirst<LevelController>()?.trackColor ?? Color.White;
        material.SetColor(Material.OutlineProperty, Kernel.Contrast.OutlineFor(colour, track));
    }

    private static void ApplyBall(Ball ball, Color colour)
    {
        var renderer = ball.GetComponent<MeshRenderer>() ?? ball.GetComponentInChildren<MeshRenderer>(true);
        if (renderer is not null)
        {
            Paint(renderer.material, colour);
        }
        var trail = ball.trailRenderer ?? ball.GetComponent<TrailRenderer>();
        if (trail is not null)
        {
            trail.StartColor = colour;
            trail.EndColor = colour.WithAlpha(0f);
        }
    }
}

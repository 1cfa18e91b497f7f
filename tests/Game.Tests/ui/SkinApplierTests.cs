/*
 * Tests how the selected shop items colour the runner, the ball and its trail. Each test builds
 * items with known colours and a shop controller, puts a SkinApplier in the scene, runs frames so
 * the first colours land, and then reads materials back. Two tests go on to save another selection
 * and expect the colours to change with no further frame. The last test builds a whole level from
 * save files instead and never touches a shop directly.
 */
using Controllers;
using Engine;
using Engine.Rendering;
using Gameplay;
using Models;

namespace Game.Tests.Ui;

public sealed class SkinApplierTests : IDisposable
{
    private readonly ShopFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void SelectedItems_ColourTheRunnersMarkedPartsAndTheBallWithItsTrail()
    {
        var skin = ShopFixture.Item("Skin", ItemTypes.RunnerSkin, isDefault: true);
        skin.SkinColor = Color.Red;
        var blue = ShopFixture.Item("Blue", ItemTypes.Ball, isDefault: true);
        blue.SkinColor = Color.Blue;
        // Both balls are default items. Blue must win until a selection is saved, and green
        // carries order 1.
        var green = ShopFixture.Item("Green", ItemTypes.Ball, order: 1, isDefault: true);
        green.SkinColor = Color.Green;
        var shop = ShopFixture.Controller(ShopFixture.Inventory(skin, blue, green));

        var runner = new Entity("Runner");
        // The runner and the ball are switched off while they are put together and on again once
        // complete, so activation sees the finished hierarchy.
        runner.SetActive(false);
        runner.AddComponent<CharPlayer>();
        var body = new Entity("Body", runner.Transform);
        body.AddComponent<MeshRenderer>();
        body.AddComponent<SkinTarget>();
        // The eyes carry no SkinTarget, so they are the control: they must stay white while the
        // body turns red.
        var eyes = new Entity("Eyes", runner.Transform).AddComponent<MeshRenderer>();
        var ballEntity = new Entity("Ball");
        ballEntity.SetActive(false);
        var ballRenderer = ballEntity.AddComponent<MeshRenderer>();
        var trail = ballEntity.AddComponent<TrailRenderer>();
        ballEntity.AddComponent<Ball>();
        runner.SetActive(true);
        ballEntity.SetActive(true);
        var applier = new Entity("Skins").AddComponent<SkinApplier>();
        applier.Shop = shop;
        fx.Runtime.Frames(1);

        Assert.Equal(Color.Red, body.GetComponent<MeshRenderer>()!.material.color);
        Assert.Equal(Color.White, eyes.material.color);
        Assert.Equal(Color.Blue, ballRenderer.material.color);
        Assert.Equal(Color.Blue, trail.StartColor);

        shop.SaveSelectedItem(green);

        Assert.Equal(Color.Green, ballRenderer.material.color);
        // The trail's end colour keeps the ball's hue with alpha 0, so the tail fades out.
        Assert.Equal(Color.Green.WithAlpha(0f), trail.EndColor);
    }

    [Fact]
    public void Clones_made_by_a_multiplier_gate_wear_the_selected_ball_and_follow_a_later_selection()
    {
        var red = ShopFixture.Item("Red", ItemTypes.Ball, isDefault: true);
        red.SkinColor = Color.Red;
        var green = ShopFixture.Item("Green", ItemTypes.Ball, order: 1, isDefault: true);
        green.SkinColor = Color.Green;
        var shop = ShopFixture.Controller(ShopFixture.Inventory(red, green));

        // The gate's template is a plain white ball under an inactive holder, as the level kit makes it.
        var holder = new Entity("Templates");
        holder.SetActive(false);
        var template = new Entity("BallTemplate", holder.Transform);
        template.AddComponent<MeshRenderer>().SharedMaterial = new Material { color = Color.White };
        template.AddComponent<TrailRenderer>();
        var templateBall = template.AddComponent<Ball>();
        var gate = new Entity("Gate").AddComponent<BallMultiplier>();
        gate.ballTemplate = templateBall;
        var first = new Entity("Ball");
        first.AddComponent<MeshRenderer>();
        var ball = first.AddComponent<Ball>();
        var applier = new Entity("Skins").AddComponent<SkinApplier>();
        applier.Shop = shop;
        fx.Runtime.Frames(1);

        // No frame runs between the pass and the asserts, so the clone must be coloured by the
        // time Pass returns.
        var clone = gate.Pass(ball)!;
        Assert.Equal(Color.Red, clone.GetComponent<MeshRenderer>()!.material.color);
        Assert.Equal(Color.Red, clone.GetComponent<TrailRenderer>()!.StartColor);
        // Colouring a clone must not write through to the template's shared material, from which
        // later clones are made.
        Assert.Equal(Color.White, template.GetComponent<MeshRenderer>()!.SharedMaterial!.color);

        shop.SaveSelectedItem(green);
        // Ball2 has no renderer of its own, so the one read from the clone comes from the
        // template. The earlier clone must turn green as well.
        var second = gate.Pass(new Entity("Ball2").AddComponent<Ball>())!;
        Assert.Equal(Color.Green, second.GetComponent<MeshRenderer>()!.material.color);
        Assert.Equal(Color.Green, clone.GetComponent<MeshRenderer>()!.material.color);
    }

    [Theory]
    [InlineData(null, "#ff7a1a")]
    [InlineData("Item_Ball_Ruby", "#e11d48")]
    public void A_level_opened_on_its_own_wears_the_saved_ball_and_skin(string? selected, string colour)
    {
        using var world = new TestWorld(shippedContent: true);
        // With no selection the folder gets no save file, and the level must fall back to the
        // default ball colour.
        if (selected is not null)
        {
            // Both files must exist before the level is built: one marks the item as purchased,
            // the other names it as selected.
            File.WriteAllText(world.PathOf(selected + ".save"), "{\"IsPurchased\":true,\"UnlockProgress\":100}");
            File.WriteAllText(world.PathOf("InventoryModel.selection"), "{\"1\":\"" + selected + "\"}");
        }
        Content.LevelScene.Build("Level01");
        world.Runtime.Frames(2);

        var ball = EngineObject.FindFirst<Ball>()!;
        Assert.Equal(Color.FromHtml(colour), ball.GetComponent<MeshRenderer>()!.material.color);
    }
}

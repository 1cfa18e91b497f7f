/*
 * Tests the pointer helpers and the shortcuts on entities: positions, distance, child removal,
 * bounds, logging and null checks. The test class creates a Runtime per test, and the static
 * helpers under test act on whichever Runtime is current. Pointer scripts that Runtime's input,
 * and frames are stepped by hand where a result depends on frame timing, as with drags and delayed
 * destruction.
 */
using System.Numerics;
using Engine;
using Kernel;

namespace Game.Tests.Util;

public sealed class InputAndEntityExTests
{
    private readonly Runtime runtime = new();

    private ScriptedInput Pointer => (ScriptedInput)runtime.Input;

    [Fact]
    public void GetMousePos_IsNormalisedFromTheBottomLeft()
    {
        Pointer.ScreenWidth = 400;
        Pointer.ScreenHeight = 800;
        Pointer.MoveTo(0, 0);
        Assert.Equal(new Vector3(-1, -1, 0), InputEx.GetMousePos());
        Pointer.MoveTo(400, 800);
        Assert.Equal(new Vector3(1, 1, 0), InputEx.GetMousePos());
        Pointer.MoveTo(300, 200);
        // Each axis maps 0..size to -1..1: 300 / 400 * 2 - 1 = 0.5 and 200 / 800 * 2 - 1 = -0.5.
        Assert.Equal(new Vector3(0.5f, -0.5f, 0), InputEx.GetMousePos());
    }

    [Fact]
    public void GetDelta_IsZeroOnThePressFrameThenFollowsTheDrag()
    {
        Pointer.ScreenWidth = 400;
        Pointer.MoveTo(0, 480);
        runtime.Frame(1f / 60);
        // Stores x = 0 as the last position. The jump to 100 on the press frame must still give
        // zero, so a new touch does not drag from where the last one ended.
        InputEx.ResetPos();
        Pointer.MoveTo(100, 480);
        Pointer.Press();
        runtime.Frame(1f / 60);
        Assert.Equal(Vector3.Zero, InputEx.GetDelta());

        var total = Vector3.Zero;
        for (var x = 200; x <= 400; x += 100)
        {
            Pointer.MoveTo(x, 480);
            runtime.Frame(1f / 60);
            total += InputEx.GetDelta();
        }
        // The drag covers 300 of 400 pixels, and the screen is 2 units wide, so the sum is 300 /
        // 400 * 2 = 1.5.
        Assert.Equal(1.5f, total.X, 5);
        // A second caller in the same frame sees only what moved since the first.
        Assert.Equal(Vector3.Zero, InputEx.GetDelta());
    }

    [Fact]
    public void GetDelta_StateBelongsToEachRuntime()
    {
        Pointer.MoveTo(540, 960);
        InputEx.ResetPos();
        // The fresh runtime's last position starts at the origin, not at the other runtime's (1, 1).
        _ = new Runtime();
        // The new runtime's pointer rests at pixel (0, 0), which is (-1, -1) normalised; minus the
        // origin that is the whole delta.
        Assert.Equal(new Vector3(-1, -1, 0), InputEx.GetDelta());
    }

    [Fact]
    public void PositionAndScaleShortcuts()
    {
        var parent = new Entity("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var e = new Entity("E", parent.Transform);
        e.x(12);
        e.y(3);
        e.z(-1);
        // The setters take world coordinates: with the parent at x = 10, world 12 becomes local 2.
        Assert.Equal(new Vector3(2, 3, -1), e.Transform.LocalPosition);
        Assert.Equal((12f, 3f, -1f), (e.x(), e.y(), e.z()));
        e.lsx(2);
        e.lsy(3);
        e.lsz(4);
        Assert.Equal((2f, 3f, 4f), (e.lsx(), e.lsy(), e.lsz()));
        var a = parent.AddComponent<Marker>();
        var b = e.AddComponent<Marker>();
        // Distance uses world positions: (12, 3, -1) minus (10, 0, 0) is (2, 3, -1), so the root
        // of 14.
        Assert.Equal(MathF.Sqrt(4 + 9 + 1), a.Distance(b), 5);
        b.x(0);
        Assert.Equal(0f, b.x());
    }

    [Fact]
    public void RemoveChildrenAndDestroy_WaitForTheEndOfTheFrameWhilePlaying()
    {
        var root = new Entity("Root");
        var kids = Enumerable.Range(0, 3).Select(i => new Entity($"K{i}", root.Transform)).ToList();
        root.Transform.RemoveChildren();
        // A second call in the same frame meets children already due for removal and must be
        // harmless.
        root.Transform.RemoveChildren();
        Assert.Equal(3, root.Transform.ChildCount);
        runtime.Frame(1f / 60);
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.All(kids, k => Assert.False(k.IsAlive));
        // An empty parent is accepted as well.
        root.Transform.RemoveChildren();

        var lone = new Entity("Lone");
        lone.Destroy();
        Assert.True(lone.IsAlive);
        runtime.Frame(1f / 60);
        Assert.False(lone.IsAlive);

        // Outside play mode the children go at once, with no frame needed.
        runtime.IsPlaying = false;
        var tools = new Entity("Tools");
        _ = new Entity("Child", tools.Transform);
        tools.Transform.RemoveChildren();
        Assert.Equal(0, tools.Transform.ChildCount);
    }

    [Fact]
    public void DebugAndNullHelpers()
    {
        var log = TestWorld.CaptureLog(() =>
        {
            DebugEx.Trace(1, "two", null);
            DebugEx.Print(5);
            DebugEx.Print(6, "six");
        });
        Assert.Equal(["1", "two", "null", "5", "six: 6"], log.Select(e => e.Text));
        // A null value is logged as text by Trace, but Print with a label rejects it.
        Assert.Throws<ArgumentNullException>(() => DebugEx.Print(null, "x"));
        Assert.True(Null.Is(null));
        var gone = new Entity("Gone");
        EngineObject.DestroyImmediate(gone);
        // The helper looks at the reference only, so a destroyed entity still counts as not null.
        Assert.True(Null.IsNot(gone));
    }

    [Fact]
    public void GetBounds_EnclosesActiveRenderersAndCollidersAndThePosition()
    {
        var root = new Entity("Root");
        root.Transform.Position = new Vector3(10, 0, 0);
        // With nothing to enclose, the result is a box of zero size at the entity's position.
        Assert.Equal(new Bounds(new Vector3(10, 0, 0), Vector3.Zero), root.GetBounds());

        var cube = new Entity("Cube", root.Transform);
        cube.Transform.LocalPosition = new Vector3(0, 0, 4);
        cube.Transform.LocalScale = new Vector3(2, 2, 2);
        cube.AddComponent<Engine.Rendering.MeshRenderer>();
        var b = root.GetBounds();
        // The cube spans z 3 to 5, yet the minimum z is 0 because the root's own position is
        // always included.
        Assert.Equal(new Vector3(9, -1, 0), b.Min);
        Assert.Equal(new Vector3(11, 1, 5), b.Max);

        var box = new Entity("Box", root.Transform).AddComponent<Engine.Physics.BoxCollider>();
        box.Transform.LocalPosition = new Vector3(0, 5, 0);
        // A unit box centred at y = 5 reaches up to 5.5.
        Assert.Equal(5.5f, root.GetBounds().Max.Y, 4);

        // A disabled collider and an inactive entity are both left out, which brings back the
        // empty result.
        box.Enabled = false;
        cube.SetActive(false);
        Assert.Equal(new Bounds(new Vector3(10, 0, 0), Vector3.Zero), root.GetBounds());
    }

    /// <summary>
    /// Gives the tests a bare component on which to call the component versions of the shortcuts.
    /// </summary>
    private sealed class Marker : Component;
}

/*
 * Checks what Instantiate copies from a template entity and what it shares with it. References to
 * objects inside the template's tree must point at their counterparts in the copy, while
 * references to outside objects stay as they are. Collections become separate instances, and
 * fields marked NotCopied keep their initial value. Owner records what its Awake saw, which proves
 * that fields and placement are set before Awake runs on the copy.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public sealed class TemplateTests
{
    private sealed class Part : Component
    {
        public int Value;
    }

    private sealed class Counter : Component
    {
        public Dictionary<string, int> Seen = new();
        public HashSet<int> Ids = new();
    }

    private sealed class Owner : Component
    {
        public Part? ChildPart;
        public Transform? ChildTransform;
        public Entity? Outside;
        public Part? OutsidePart;
        public List<Part> Parts = new();
        public Part[] PartArray = [];
        public int[] Numbers = [];
        public float Speed;
        public Vector3 SeenPositionInAwake;
        /// <summary>
        /// Awake stores the child part's value, or -1 when there is no child part. A value still at
        /// 0 on the template therefore shows that its Awake has not run.
        /// </summary>
        public int SeenValueInAwake;

        [NotCopied]
        public int Transient;

        protected internal override void Awake()
        {
            SeenPositionInAwake = Transform.Position;
            SeenValueInAwake = ChildPart?.Value ?? -1;
        }
    }

    [Fact]
    public void Instantiate_CopiesFields_AndRemapsReferencesInsideTheTree()
    {
        var rt = new Runtime();
        var outside = new Entity("outside");
        var outsidePart = outside.AddComponent<Part>();
        var prefabs = new Entity("Prefabs");
        // The template is kept under an inactive parent so that adding Owner does not wake it,
        // which the last assertions depend on.
        prefabs.SetActive(false);
        var template = new Entity("Gate", prefabs.Transform) { Tag = "Gate", Layer = 5 };
        var child = new Entity("Child", template.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var part = child.AddComponent<Part>();
        part.Value = 42;
        var owner = template.AddComponent<Owner>();
        owner.ChildPart = part;
        owner.ChildTransform = child.Transform;
        owner.Outside = outside;
        owner.OutsidePart = outsidePart;
        owner.Parts.Add(part);
        // One reference inside the tree and one outside it, to show that list elements are
        // remapped one by one.
        owner.Parts.Add(outsidePart);
        owner.PartArray = [part];
        owner.Numbers = [1, 2];
        owner.Speed = 3.5f;
        owner.Transient = 9;

        var parent = new Entity("Level");
        parent.Transform.Position = new Vector3(100, 0, 0);
        // The parent stands at x = 100, yet the copy must end up at (1, 2, 3): the position given
        // is in world space, not relative to the parent.
        var copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), MathEx.Euler(0, 90, 0), parent.Transform);

        var copyOwner = copy.GetComponent<Owner>()!;
        var copyChild = copy.FindChild("Child")!;
        var copyPart = copyChild.GetComponent<Part>()!;
        Assert.Equal("Gate(Clone)", copy.Name);
        Assert.Equal(("Gate", 5), (copy.Tag, copy.Layer));
        // The template is inactive only through its parent, so a copy placed under an active
        // parent is active.
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.NotSame(part, copyPart);
        Assert.Equal(42, copyPart.Value);
        Assert.Same(copyPart, copyOwner.ChildPart);
        Assert.Same(copyChild.Transform, copyOwner.ChildTransform);
        Assert.Same(outside, copyOwner.Outside);
        Assert.Same(outsidePart, copyOwner.OutsidePart);
        Assert.Equal([copyPart, outsidePart], copyOwner.Parts);
        Assert.NotSame(owner.Parts, copyOwner.Parts);
        Assert.Same(copyPart, Assert.Single(copyOwner.PartArray));
        Assert.NotSame(owner.Numbers, copyOwner.Numbers);
        Assert.Equal([1, 2], copyOwner.Numbers);
        Assert.Equal(3.5f, copyOwner.Speed);
        // The template holds 9, but the field is marked NotCopied, so the copy has the default 0.
        Assert.Equal(0, copyOwner.Transient);

        // Awake sees the copied fields and the final placement.
        Assert.Equal(42, copyOwner.SeenValueInAwake);
        Assert.Equal(new Vector3(1, 2, 3), copyOwner.SeenPositionInAwake);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // The child's offset (0, 1, 0) lies on the axis of the 90 degree turn, so it is unchanged
        // and gives (1, 3, 3). The tolerance absorbs rounding from the rotation.
        Assert.True(Vector3.Distance(new Vector3(1, 3, 3), copyChild.Transform.Position) < 1e-4f);

        // The template is untouched and still asleep.
        Assert.Same(part, owner.ChildPart);
        Assert.False(template.ActiveInHierarchy);
        Assert.Equal(0, owner.SeenValueInAwake);
        rt.Frame(1f / 60f);
        // Only the template is under Prefabs; the copy did not land beside it.
        Assert.Single(prefabs.Transform.Children);
    }

    [Fact]
    public void InstantiateComponent_ReturnsTheCopysComponent_InTheActiveScene()
    {
        var rt = new Runtime();
        var template = new Entity("Coin");
        var part = template.AddComponent<Part>();
        part.Value = 7;
        var copy = EngineObject.Instantiate(part);
        Assert.NotSame(part, copy);
        Assert.Equal(7, copy.Value);
        Assert.Null(copy.Transform.Parent);
        Assert.Same(rt.Scenes.ActiveScene, copy.Entity.Scene);
        // The two roots are the template and its copy.
        Assert.Equal(2, rt.Scenes.ActiveScene.RootCount);
    }

    [Fact]
    public void InstantiatingADestroyedTemplate_IsRefused()
    {
        // Built for its effect alone: a new runtime becomes the thread's current one, and the
        // entities below are created in it.
        _ = new Runtime();
        var template = new Entity("gone");
        EngineObject.DestroyImmediate(template);
        Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(template));
    }

    [Fact]
    public void Instantiate_GivesEachCopyItsOwnDictionariesAndSets()
    {
        _ = new Runtime();
        var template = new Entity("t");
        var counter = template.AddComponent<Counter>();
        counter.Seen["a"] = 1;
        counter.Ids.Add(3);
        var copy = EngineObject.Instantiate(counter);
        Assert.NotSame(counter.Seen, copy.Seen);
        Assert.NotSame(counter.Ids, copy.Ids);
        // The copy's dictionary is a new one without the template's "a" entry.
        Assert.Empty(copy.Seen);
        copy.Ids.Add(4);
        // The 4 added to the copy's set must not show up in the template's set.
        Assert.Equal([3], counter.Ids);
    }
}

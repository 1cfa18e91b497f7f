/*
 * Pins the order in which Awake and OnEnable reach components when an inactive hierarchy is
 * switched on. Entities are built below a root that is off, so nothing is created until
 * SetActive(true) on the root. The probes then write to one static list, which each test clears
 * before it builds anything.
 */
namespace Engine.Tests.Core;

public sealed class CreationOrderTests
{
    /// <summary>
    /// Shared by the tests of this class; xUnit runs those one after another, so clearing it at the
    /// start is enough.
    /// </summary>
    private static readonly List<string> Log = new();

    private class Probe : Component
    {
        protected internal override void Awake() => Log.Add("awake " + Entity.Name);

        protected internal override void OnEnable() => Log.Add("enable " + Entity.Name);
    }

    [ExecutionOrder(-1000)]
    private sealed class Early : Probe
    {
    }

    [ExecutionOrder(100)]
    private sealed class Late : Probe
    {
    }

    private sealed class Plain : Probe
    {
    }

    /// <summary>Switches <c>victim</c> off while it is created.</summary>
    [ExecutionOrder(-2000)]
    private sealed class SwitchesOff : Component
    {
        /// <summary>
        /// Can be assigned after AddComponent because the entity is still inactive then and Awake
        /// has not run.
        /// </summary>
        public Entity? victim;

        protected internal override void Awake() => victim?.SetActive(false);
    }

    [Fact]
    public void A_hierarchy_switched_on_is_created_in_execution_order_with_hierarchy_order_breaking_ties()
    {
        _ = new Runtime();
        Log.Clear();
        // Made first, placed last: ties go by place in the hierarchy, not by creation.
        var moved = new Entity("moved");
        moved.SetActive(false);
        moved.AddComponent<Plain>();
        var root = new Entity("root");
        root.SetActive(false);
        new Entity("late", root.Transform).AddComponent<Late>();
        var a = new Entity("a", root.Transform);
        a.AddComponent<Plain>();
        new Entity("a.child", a.Transform).AddComponent<Plain>();
        new Entity("early", root.Transform).AddComponent<Early>();
        new Entity("b", root.Transform).AddComponent<Plain>();
        // Reparenting puts it behind the children already there. Switching it on next creates
        // nothing, since the root above it is still off.
        moved.Transform.SetParent(root.Transform);
        moved.SetActive(true);
        Assert.Empty(Log);

        root.SetActive(true);

        // Order -1000 comes first and 100 last, although "late" is the first child. The unmarked
        // ones lie between, parent before child and siblings in turn. Each component gets its
        // OnEnable right after its own Awake, before the next one awakes.
        Assert.Equal(
            new[]
            {
                "awake early", "enable early", "awake a", "enable a", "awake a.child", "enable a.child",
                "awake b", "enable b", "awake moved", "enable moved", "awake late", "enable late",
            },
            Log);
    }

    [Fact]
    public void A_component_whose_entity_an_earlier_creation_switched_off_is_created_when_it_is_switched_on_again()
    {
        _ = new Runtime();
        Log.Clear();
        var root = new Entity("root");
        root.SetActive(false);
        var victim = new Entity("victim", root.Transform);
        victim.AddComponent<Plain>();
        new Entity("switch", root.Transform).AddComponent<SwitchesOff>().victim = victim;

        // Order -2000 puts the switch ahead of the victim. The victim was part of this activation
        // but is off when its turn comes, so it must be passed over, and not lost: switching it on
        // later creates it normally.
        root.SetActive(true);
        Assert.Empty(Log);

        victim.SetActive(true);
        Assert.Equal(new[] { "awake victim", "enable victim" }, Log);
    }
}

/*
 * Checks how CommandDiscovery.FindAll turns component members marked with ConsoleCommand into
 * entries that can be invoked, read and written. The two nested component types supply the marked
 * members, and the tests attach them to entities after creating a Runtime. Entries are then picked
 * by position, so the expected order of names gives the indexes their meaning. The last test needs
 * no discovery: it covers SelectorList, the type that holds a selector's choices.
 */
using Engine;
using Kernel;

namespace Game.Tests.Console;

public sealed class CommandDiscoveryTests
{
    private class Commands : Component
    {
        public float speed = 1;
        public int mode;

        [ConsoleCommand("Fire")]
        public void Fire() => Fired++;

        [ConsoleCommand("Count")]
        public int CountNow() => Fired;

        /// <summary>
        /// A range on a method yields no entry: this name is missing from the expected lists below.
        /// </summary>
        [ConsoleCommand("Not a button", 0, 1)]
        public void SliderOnMethod()
        {
        }

        [ConsoleCommand("Speed", 0, 5)]
        public float Speed
        {
            get => speed;
            set => speed = value;
        }

        [ConsoleCommand("Mode", nameof(Modes))]
        public int Mode
        {
            get => mode;
            set => mode = value;
        }

        /// <summary>
        /// A command with neither range nor selector is not listed when it sits on a property, and
        /// the marked field below is left out too.
        /// </summary>
        [ConsoleCommand("Button on property")]
        public int Ignored { get; set; }

        [ConsoleCommand("Field")]
        public int field = 3;

        public int Fired { get; private set; }

        private SelectorList<int> Modes()
        {
            var list = new SelectorList<int>();
            list.Add("Easy", 0);
            list.Add("Hard", 1);
            return list;
        }
    }

    private sealed class Derived : Commands
    {
        [ConsoleCommand("Own", Key.K)]
        private void Own()
        {
        }
    }

    [Fact]
    public void Lists_MethodsThenProperties_PerComponent_InEngineOrder()
    {
        _ = new Runtime();
        var a = new Entity("a").AddComponent<Commands>();
        var b = new Entity("b").AddComponent<Commands>();

        var found = CommandDiscovery.FindAll(EngineObject.FindAll<Component>());

        Assert.Equal(
            new[] { "Fire", "Count", "Speed", "Mode", "Fire", "Count", "Speed", "Mode" },
            found.Select(e => e.Name));
        // One component gives four entries, so index 4 is the first entry of the second component.
        Assert.Same(a, found[0].Owner);
        Assert.Same(b, found[4].Owner);
        Assert.False(found[0].IsLabel());
        // Count returns an int and so counts as a label, while the void Fire does not.
        Assert.True(found[1].IsLabel());
    }

    [Fact]
    public void Entries_CallReadAndWriteTheirMembers()
    {
        _ = new Runtime();
        var c = new Entity("a").AddComponent<Commands>();
        var found = CommandDiscovery.FindAll(new[] { c });

        // Indexes 0 to 3 are Fire, Count, Speed and Mode. Invoking Fire raises the counter from 0
        // to 1, which Count then reads back.
        found[0].Invoke();
        Assert.Equal(1, found[1].GetValue());
        found[2].SetValue(2.5f);
        Assert.Equal(2.5f, c.speed);
        var selector = ((PropertyInfoCache)found[3]).GetSelectorValues();
        Assert.NotNull(selector);
        Assert.Equal(new[] { "Easy", "Hard" }, selector!.Select(p => p.Name));
    }

    [Fact]
    public void DerivedType_ListsOwnMethodsBeforeInherited_AndKeepsKey()
    {
        _ = new Runtime();
        var d = new Entity("d").AddComponent<Derived>();
        var found = CommandDiscovery.FindAll(new Component[] { d });

        // Own is private and is still found, ahead of the inherited members.
        Assert.Equal(new[] { "Own", "Fire", "Count", "Speed", "Mode" }, found.Select(e => e.Name));
        Assert.Equal(Key.K, found[0].Command.Key);
    }

    [Fact]
    public void InactiveEntities_AreNotDiscovered()
    {
        _ = new Runtime();
        var e = new Entity("off");
        e.AddComponent<Commands>();
        e.SetActive(false);

        Assert.Empty(CommandDiscovery.FindAll(EngineObject.FindAll<Component>()));
    }

    [Fact]
    public void SelectorList_IndexerAndUntypedCopy()
    {
        var list = new SelectorList<int>();
        list.Add("one", 1);
        list.Add("two", 2);
        var untyped = (SelectorList<object?>)list;

        // The indexer returns the name, not the value; with two pairs, index 2 is already out of
        // range.
        Assert.Equal("two", list[1]);
        Assert.Equal(new object?[] { 1, 2 }, untyped.Select(p => p.Value));
        Assert.Throws<ArgumentOutOfRangeException>(() => list[2]);
    }
}

/*
 * Pins down how JsonUtility maps JSON text to public fields and back. FromJsonOverwrite fills an
 * existing object and keeps what the text leaves out, FromJson builds a new one, and ToJson writes
 * fields in a fixed order. Bad text must raise JsonUtilityException with a message that points to
 * the problem, and must leave the target untouched. The nested model classes supply the field
 * types and non-zero defaults the tests rely on, and the second test class reuses Counters to
 * compare strict and lenient options.
 */
using System.Numerics;
using Engine.Json;

namespace Engine.Tests.Json;

public sealed class JsonUtilityTests
{
    /// <summary>
    /// The numbers matter: ToJson writes Fancy as 1, and the reader takes either 1 or the name.
    /// </summary>
    public enum Kind
    {
        Plain,
        Fancy,
    }

    /// <summary>
    /// Several defaults are non-zero so that an untouched field can be told from one overwritten
    /// with zero. Selected, Callback, Fixed and Property are members that the plain field mapping
    /// passes over, so adding a supported public field here changes the exact text expected from
    /// ToJson.
    /// </summary>
    public class Counters
    {
        public int Money = 5;
        public long LaunchedTime = -1;
        public byte Small;
        public ulong Huge;
        public float Ratio;
        public double Playtime;
        public bool Launched;
        public string Name = "default";
        public Kind Kind;
        public Dictionary<int, string> Selected = new() { [1] = "kept" };
        public Action? Callback;
        public readonly int Fixed = 7;

        public int Property { get; set; } = 3;
    }

    public sealed class Derived : Counters
    {
        public int Extra;
    }

    public sealed class SceneEntry
    {
        public string scene = "";
        public int world;
        public bool cycle;
        public bool bonus;
        public bool boss;
        public bool tutorial;
        public int ix;
        public int order;
    }

    public sealed class Catalogue
    {
        public SceneEntry[] Items = [];
    }

    /// <summary>
    /// Mixes structs, a nullable object and lists, since each takes a different path when read:
    /// structs are copied values, while Entry can be filled in place.
    /// </summary>
    public sealed class Nested
    {
        public Vector3 Offset;
        public Color Tint = Color.White;
        public List<int> Numbers = new();
        public SceneEntry? Entry;
        public List<SceneEntry> Entries = new();
        public float NotANumber = float.NaN;
    }

    [Fact]
    public void Overwrite_SetsNamedFields_KeepsAbsentOnes_IgnoresUnknownKeys()
    {
        var c = new Counters();
        // Property, Fixed and Selected name real members, yet their values are skipped without an
        // error, even though the object under Selected does not fit a string value. The unknown
        // key must be skipped together with its whole nested value.
        JsonUtility.FromJsonOverwrite(
            """{"LaunchedTime":1700000000123,"Small":255,"Ratio":0.5,"Playtime":12.25,"Launched":true,"Kind":1,"Unknown":{"deep":[1,2,{"x":null}]},"Property":9,"Fixed":1,"Selected":{"0":{"IsPurchased":true}}}""",
            c);
        Assert.Equal(5, c.Money);
        Assert.Equal(1700000000123L, c.LaunchedTime);
        Assert.Equal(255, c.Small);
        Assert.Equal(0.5f, c.Ratio);
        Assert.Equal(12.25, c.Playtime);
        Assert.True(c.Launched);
        Assert.Equal("default", c.Name);
        Assert.Equal(Kind.Fancy, c.Kind);
        Assert.Equal(3, c.Property);
        Assert.Equal(7, c.Fixed);
        Assert.Equal("kept", Assert.Single(c.Selected).Value);
    }

    [Fact]
    public void Overwrite_AcceptsWholeNumbersWrittenAsFloats_EnumNames_LastDuplicateWins_AndInheritedFields()
    {
        var d = new Derived();
        // 3.0 and 1e2 are whole numbers despite their spelling, and the second Money replaces the
        // first, giving 100. Huge is the largest ulong, which a double cannot hold exactly, so it
        // must not be parsed through one. Null is accepted for a string but refused for an int in
        // the table below.
        JsonUtility.FromJsonOverwrite("""{"Money":3.0,"Money":1e2,"Huge":18446744073709551615,"Kind":"Fancy","Extra":-4,"Name":null}""", d);
        Assert.Equal(100, d.Money);
        Assert.Equal(ulong.MaxValue, d.Huge);
        Assert.Equal(Kind.Fancy, d.Kind);
        Assert.Equal(-4, d.Extra);
        Assert.Null(d.Name);
    }

    /// <summary>
    /// The second value is a fragment of the message, so rewording an error in JsonUtility can
    /// break a row. Rows on a field also check that its name, or the type it failed to fit, is
    /// reported.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    [InlineData("{\"Money\":", "Malformed JSON")]
    [InlineData("{\"Money\":1", "Malformed JSON")]
    [InlineData("{\"Money\":1}}", "Malformed JSON")]
    [InlineData("[1,2]", "must be a JSON object")]
    [InlineData("{\"Money\":\"lots\"}", "'Money': expected a number")]
    [InlineData("{\"Money\":1.5}", "'Money': 1.5 is not a whole number")]
    [InlineData("{\"Small\":256}", "'Small': 256 is out of range for Byte")]
    [InlineData("{\"Money\":99999999999}", "out of range for Int32")]
    [InlineData("{\"Launched\":1}", "'Launched': expected true or false")]
    [InlineData("{\"Money\":null}", "null is not a value for Int32")]
    [InlineData("{\"Kind\":\"Weird\"}", "not a value of Kind")]
    [InlineData("{Money:1}", "Malformed JSON")]
    [InlineData("{\"Name\":\"unterminated}", "Malformed JSON")]
    public void Overwrite_RefusesBadText_WithAFormatExceptionNamingTheProblem(string json, string expected)
    {
        var c = new Counters();
        // Callers may catch the general FormatException; the next line then checks that the exact
        // type thrown is JsonUtilityException.
        var e = Assert.ThrowsAny<FormatException>(() => JsonUtility.FromJsonOverwrite(json, c));
        Assert.IsType<JsonUtilityException>(e);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Overwrite_OfRefusedText_LeavesTheTargetAsItWas()
    {
        var n = new Nested { Entry = new SceneEntry { scene = "keep", ix = 1 }, Numbers = [5] };
        var c = new Counters();
        // The good Money and Name come before the bad Ratio, so a reader that stored values as it
        // went would already have changed them. The same holds for ix inside Entry and the first
        // two Numbers in the next call, and for text after a complete object in the last.
        Assert.Throws<JsonUtilityException>(() => JsonUtility.FromJsonOverwrite("""{"Money":9,"Name":"changed","Ratio":"x"}""", c));
        Assert.Throws<JsonUtilityException>(() => JsonUtility.FromJsonOverwrite("""{"Entry":{"ix":2,"scene":"new"},"Numbers":[1,2,"three"]}""", n));
        Assert.Throws<JsonUtilityException>(() => JsonUtility.FromJsonOverwrite("""{"Money":9,"Name":"changed"} trailing""", c));
        Assert.Equal((5, "default"), (c.Money, c.Name));
        Assert.Equal(("keep", 1), (n.Entry!.scene, n.Entry.ix));
        Assert.Equal([5], n.Numbers);
    }

    [Fact]
    public void Overwrite_AllowsCommentsAndTrailingCommas()
    {
        var c = new Counters();
        JsonUtility.FromJsonOverwrite("{ // designer note\n \"Money\": 8, }", c);
        Assert.Equal(8, c.Money);
    }

    [Fact]
    public void ToJson_WritesPublicFieldsInDeclarationOrder_BaseFirst_SkippingUnsupportedOnes()
    {
        // The expected text shows the rules together: inherited fields come before Extra, 0.1f is
        // written in its short form, the enum becomes its number, and quotes, backslashes and
        // newlines are escaped while < and é stay as they are.
        var d = new Derived { Money = 1, Name = "a\"b\\c\n<é>", Kind = Kind.Fancy, Extra = 2, Ratio = 0.1f };
        Assert.Equal(
            """{"Money":1,"LaunchedTime":-1,"Small":0,"Huge":0,"Ratio":0.1,"Playtime":0,"Launched":false,"Name":"a\"b\\c\n<é>","Kind":1,"Extra":2}""",
            JsonUtility.ToJson(d));
    }

    [Fact]
    public void ToJson_Pretty_IndentsByFourSpaces_OneMemberPerLine()
    {
        var catalogue = new Catalogue
        {
            Items =
            [
                new SceneEntry { scene = "Level01", world = 0, cycle = false, ix = 1, order = 0 },
                new SceneEntry { scene = "Level02", world = 1, cycle = true, bonus = true, ix = 2, order = 1 },
            ],
        };
        // The writer emits \n, but a raw string takes the line endings of the source as checked
        // out, so these are normalised before comparing.
        var expected = """
            {
                "Items": [
                    {
                        "scene": "Level01",
                        "world": 0,
                        "cycle": false,
                        "bonus": false,
                        "boss": false,
                        "tutorial": false,
                        "ix": 1,
                        "order": 0
                    },
                    {
                        "scene": "Level02",
                        "world": 1,
                        "cycle": true,
                        "bonus": true,
                        "boss": false,
                        "tutorial": false,
                        "ix": 2,
                        "order": 1
                    }
                ]
            }
            """.ReplaceLineEndings("\n");
        var text = JsonUtility.ToJson(catalogue, prettyPrint: true);
        Assert.Equal(expected, text);
        var back = JsonUtility.FromJson<Catalogue>(text);
        Assert.Equal(2, back.Items.Length);
        Assert.Equal("Level02", back.Items[1].scene);
        Assert.True(back.Items[1].bonus);
        // SceneEntry has no value equality, so comparing the compact text of both catalogues
        // stands in for comparing each field.
        Assert.Equal(JsonUtility.ToJson(catalogue), JsonUtility.ToJson(back));
    }

    [Fact]
    public void RoundTrip_KeepsNestedObjectsListsVectorsColoursAndNonFiniteFloats()
    {
        var n = new Nested
        {
            Offset = new Vector3(1.5f, -2, 1e-7f),
            Tint = new Color(0.25f, 0.5f, 0.75f, 0.1f),
            Numbers = [3, 1, 2],
            Entry = new SceneEntry { scene = "x", ix = 4 },
            Entries = [new SceneEntry { scene = "y" }],
            NotANumber = float.PositiveInfinity,
        };
        var json = JsonUtility.ToJson(n);
        // Floats are written in their shortest round-trip form, and 1E-07 is still a valid JSON
        // number.
        Assert.Contains("\"Offset\":{\"X\":1.5,\"Y\":-2,\"Z\":1E-07}", json, StringComparison.Ordinal);
        var back = JsonUtility.FromJson<Nested>(json);
        Assert.Equal(n.Offset, back.Offset);
        Assert.Equal(n.Tint, back.Tint);
        Assert.Equal(n.Numbers, back.Numbers);
        Assert.Equal(4, back.Entry!.ix);
        Assert.Equal("y", Assert.Single(back.Entries).scene);
        // JSON has no number for infinity, so writer and reader must agree on another form.
        // Starting from a NaN default shows the value was really read.
        Assert.Equal(float.PositiveInfinity, back.NotANumber);
        Assert.Equal(json, JsonUtility.ToJson(back));
    }

    [Fact]
    public void Overwrite_OfANestedObject_KeepsItsAbsentFields()
    {
        var n = new Nested { Entry = new SceneEntry { scene = "keep", world = 2 }, Tint = Color.Red };
        // Entry is filled in place, keeping its scene. Tint is a struct, so the reader has to
        // start from the current red and put the changed copy back; starting from a blank colour
        // would lose the other channels.
        JsonUtility.FromJsonOverwrite("""{"Entry":{"ix":9},"Tint":{"a":0.5}}""", n);
        Assert.Equal("keep", n.Entry!.scene);
        Assert.Equal(9, n.Entry.ix);
        Assert.Equal(Color.Red with { a = 0.5f }, n.Tint);
    }

    [Fact]
    public void FromJson_OfAWrongShape_NamesThePath()
    {
        // The index in the path counts from zero, so the second item is reported as Items[1].
        var e = Assert.Throws<JsonUtilityException>(() => JsonUtility.FromJson<Catalogue>("""{"Items":[{"scene":"a"},{"world":"two"}]}"""));
        Assert.Contains("'Items[1].world'", e.Message, StringComparison.Ordinal);
    }
}

/// <summary>
/// Compares the options overload of FromJsonOverwrite, which takes UTF-8 bytes, in its strict and
/// its default form.
/// </summary>
public sealed class JsonOverwriteOptionsTests
{
    /// <summary>
    /// Reads decides by member type which values are taken. An enum is not primitive in .NET, so
    /// Kind is turned away along with the dictionary.
    /// </summary>
    private static readonly JsonOverwriteOptions Strict = new() { Strict = true, Properties = true, Reads = t => t.IsPrimitive || t == typeof(string) };

    private static readonly JsonOverwriteOptions Lenient = new();

    /// <summary>
    /// The number is what Money holds after the lenient read: 5, its default, where the row writes
    /// another field.
    /// </summary>
    [Theory]
    [InlineData("{\"Money\":1.0}", 1)]
    [InlineData("{\"Money\":1e3}", 1000)]
    [InlineData("{\"Money\":2,}", 2)]
    [InlineData("{\"Money\":2 /* note */}", 2)]
    [InlineData("{\"Ratio\":\"NaN\"}", 5)]
    [InlineData("{\"Small\":-0}", 5)]
    public void StrictRefusesWhatTheLenientReadAccepts(string json, int money)
    {
        var strict = new JsonUtilityTests.Counters();
        Assert.Throws<JsonUtilityException>(() => JsonUtility.FromJsonOverwrite(System.Text.Encoding.UTF8.GetBytes(json), strict, Strict));
        // A strict refusal must also leave the target at its defaults, as the plain overload does.
        Assert.Equal((5, 0f, (byte)0), (strict.Money, strict.Ratio, strict.Small));

        var lenient = new JsonUtilityTests.Counters();
        JsonUtility.FromJsonOverwrite(System.Text.Encoding.UTF8.GetBytes(json), lenient, Lenient);
        Assert.Equal(money, lenient.Money);
    }

    [Fact]
    public void ReadsPropertiesAndPrimitivesOnly_AndReportsKeysThatNameNothing()
    {
        var target = new JsonUtilityTests.Counters();
        var unknown = new List<string>();
        // Kind and Selected exist but their types fail Reads, so they are skipped without being
        // listed as unknown; that list is for keys with no member at all. Property is read here
        // because Properties is on.
        JsonUtility.FromJsonOverwrite("{\"Property\":9,\"Kind\":1,\"Selected\":{},\"Nope\":1,\"Money\":7}"u8, target, Strict, unknown);
        Assert.Equal((9, JsonUtilityTests.Kind.Plain, 7), (target.Property, target.Kind, target.Money));
        Assert.Equal(["Nope"], unknown);
    }
}

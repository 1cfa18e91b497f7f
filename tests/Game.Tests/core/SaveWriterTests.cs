/*
 * Pins down the exact text that SaveWriter produces, since existing files depend on it. Write is
 * given whole objects and WriteValue single values; nothing here touches the disk. The small
 * private classes carry marked members whose types, names and starting values bring out one rule
 * at a time: unmarked members are left out, names sort without regard to case, and defaults are
 * omitted. Tests that write objects create a Runtime first, which becomes current by being
 * constructed.
 */
using Engine;
using Kernel;
using Models;

namespace Game.Tests.Core;

public sealed class SaveWriterTests
{
    /// <summary>
    /// Has no named values, so the tests cast numbers to it. As dictionary keys they are written as
    /// those numbers.
    /// </summary>
    public enum ItemType
    {
    }

    /// <summary>
    /// Starts at 1, so an unset Colour member holds 0, which matches no name and is left out as a
    /// default.
    /// </summary>
    public enum Colour
    {
        Red = 1,
        Blue = 2,
    }

    private sealed class ItemLike : HyperModel
    {
        [SaveMe]
        public bool IsPurchased;

        [SaveMe]
        public bool UnlockSuggested;

        [SaveMe]
        public int UnlockProgress;
    }

    private sealed class InventoryLike : HyperModel
    {
        /// <summary>
        /// Starts as null, which leaves the key out of the text.
        /// </summary>
        [SaveMe]
        public Dictionary<ItemType, ItemLike>? SelectedItems;
    }

    /// <summary>
    /// Declared out of name order, with names that share long beginnings, so the sorting test has
    /// something to sort.
    /// </summary>
    private sealed class AnalyticsLike : HyperModel
    {
        [SaveMe]
        public bool GameLauched;

        [SaveMe]
        public long GameLauchedTime;

        [SaveMe]
        public int NumSessions;

        [SaveMe]
        public long LastOnlineTime;

        [SaveMe]
        public long SessionStartTime;

        [SaveMe]
        public bool CurrentLevelStarted;

        [SaveMe]
        public long CurrentLevelStartTime;

        [SaveMe]
        public double CurrentLevelTotalPlaytime;

        [SaveMe]
        public bool FirstTakenRewardedEver;

        /// <summary>
        /// The value -1 is not the default of a long, so it is written. Omission compares with the
        /// default of the type, not with what Reset assigns.
        /// </summary>
        public override void Reset() => SessionStartTime = -1;
    }

    /// <summary>
    /// Does not derive from HyperModel, which shows that the writer takes a plain class. Fields and
    /// properties are mixed, and "zeta" starts in lower case to test the ordering.
    /// </summary>
    private sealed class Mixed
    {
        [SaveMe]
        public string? Text;

        [SaveMe]
        public List<string?>? Names;

        [SaveMe]
        public Colour Colour;

        /// <summary>
        /// For an object member the default is null, so a boxed 0 is written where an int member
        /// holding 0 would be left out.
        /// </summary>
        [SaveMe]
        public object? Anything;

        [SaveMe]
        public GameModel? Model;

        [SaveMe]
        public int zeta { get; set; }

        [SaveMe]
        public int Alpha { get; set; }

        // Not marked: never written.
        public int Hidden = 5;

        // Read-only properties are not written even when marked.
        [SaveMe]
        public int ReadOnly => 9;
    }

    [Theory]
    [InlineData(0, 0, 0, "{}")]
    [InlineData(0, 3, 120, "{\"Level\":3,\"Money\":120}")]
    [InlineData(45, 12, 0, "{\"BestScore\":45,\"Level\":12}")]
    [InlineData(45, 12, -5, "{\"BestScore\":45,\"Level\":12,\"Money\":-5}")]
    public void GameModel_WritesMarkedMembersSortedWithDefaultsLeftOut(int best, int level, int money, string expected)
    {
        _ = new Runtime();
        // Score, Progress and LevelMoney are given values yet appear in none of the expected
        // texts, because they are not marked for saving.
        var model = new GameModel { BestScore = best, Level = level, Money = money, Score = 7, Progress = 0.5f, LevelMoney = 3 };
        Assert.Equal(expected, SaveWriter.Write(model));
    }

    [Fact]
    public void ItemAndInventoryModels_WriteNumericEnumKeysSortedAsText()
    {
        _ = new Runtime();
        Assert.Equal("{\"IsPurchased\":true,\"UnlockProgress\":40}", SaveWriter.Write(new ItemLike { IsPurchased = true, UnlockProgress = 40 }));

        var inventory = new InventoryLike();
        Assert.Equal("{}", SaveWriter.Write(inventory));

        inventory.SelectedItems = new() { [(ItemType)0] = new ItemLike { IsPurchased = true, UnlockProgress = 100 } };
        Assert.Equal("{\"SelectedItems\":{\"0\":{\"IsPurchased\":true,\"UnlockProgress\":100}}}", SaveWriter.Write(inventory));

        // Keys sort as text, so "10" comes before "2". The entries whose members all hold defaults
        // still appear as {}, because omission applies to members and not to dictionary entries.
        inventory.SelectedItems = new()
        {
            [(ItemType)2] = new ItemLike(),
            [(ItemType)10] = new ItemLike { UnlockSuggested = true },
            [(ItemType)0] = new ItemLike(),
        };
        Assert.Equal("{\"SelectedItems\":{\"0\":{},\"10\":{\"UnlockSuggested\":true},\"2\":{}}}", SaveWriter.Write(inventory));
    }

    [Fact]
    public void AnalyticsModel_WritesItsResetValueAndSortsCaseInsensitively()
    {
        _ = new Runtime();
        var model = new AnalyticsLike();
        model.Reset();
        Assert.Equal("{\"SessionStartTime\":-1}", SaveWriter.Write(model));

        model.GameLauched = true;
        model.GameLauchedTime = 1;
        model.NumSessions = 2;
        model.LastOnlineTime = 3;
        model.SessionStartTime = 4;
        model.CurrentLevelStarted = true;
        model.CurrentLevelStartTime = 5;
        model.CurrentLevelTotalPlaytime = 6.5;
        model.FirstTakenRewardedEver = true;
        // Case decides the first two names: after "CurrentLevelStart" comes "e" in one and "T" in
        // the other. Ignoring case, "e" sorts first; an ordinal comparison would put "T" first.
        var names = SaveWriter.MembersOf(typeof(AnalyticsLike)).Select(m => m.Name);
        Assert.Equal(
            ["CurrentLevelStarted", "CurrentLevelStartTime", "CurrentLevelTotalPlaytime", "FirstTakenRewardedEver", "GameLauched", "GameLauchedTime", "LastOnlineTime", "NumSessions", "SessionStartTime"],
            names);
        Assert.Equal(
            "{\"CurrentLevelStarted\":true,\"CurrentLevelStartTime\":5,\"CurrentLevelTotalPlaytime\":6.5,\"FirstTakenRewardedEver\":true,"
            + "\"GameLauched\":true,\"GameLauchedTime\":1,\"LastOnlineTime\":3,\"NumSessions\":2,\"SessionStartTime\":4}",
            SaveWriter.Write(model));
    }

    [Theory]
    [InlineData("a\"b", "\"a\\\"b\"")]
    [InlineData("back\\slash", "\"back\\\\slash\"")]
    [InlineData("tab\there", "\"tab\\there\"")]
    [InlineData("\b\f\n\r", "\"\\b\\f\\n\\r\"")]
    [InlineData("v\u000Bt", "\"v\\u000Bt\"")]
    [InlineData("\u0000\u001F", "\"\\u0000\\u001F\"")]
    [InlineData("a/b é 日本 😀", "\"a/b é 日本 😀\"")]
    public void Text_IsEscapedByTheFileRules(string text, string expected) => Assert.Equal(expected, SaveWriter.WriteValue(text));

    /// <summary>
    /// Fifteen digits are used when they read back to the same double, otherwise seventeen. 0.1
    /// survives with fifteen, while a third does not and becomes 0.33333333333333331.
    /// </summary>
    [Theory]
    [InlineData(0.1, "0.1")]
    [InlineData(1.0 / 3, "0.33333333333333331")]
    [InlineData(0.1 + 0.2, "0.30000000000000004")]
    [InlineData(1e-5, "1E-05")]
    [InlineData(1e15, "1E+15")]
    [InlineData(123456.75, "123456.75")]
    [InlineData(-2.5, "-2.5")]
    public void Double_UsesFifteenOrSeventeenDigits(double value, string expected) => Assert.Equal(expected, SaveWriter.WriteValue(value));

    /// <summary>
    /// Works like the double rule with seven or nine digits. 16777216 has eight digits, so seven
    /// would lose its last ones and the nine-digit form is used.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1f / 3, "0.333333343")]
    [InlineData(1e-5f, "1E-05")]
    [InlineData(float.MaxValue, "3.40282347E+38")]
    [InlineData(16777216f, "16777216")]
    public void Float_UsesSevenOrNineDigits(float value, string expected) => Assert.Equal(expected, SaveWriter.WriteValue(value));

    [Fact]
    public void Float_IsWrittenInvariantWhateverTheCulture()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German formatting uses a decimal comma, so a writer that followed the current
            // culture would give "1,5" here.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("1.5", SaveWriter.WriteValue(1.5f));
            Assert.Equal("-1234567", SaveWriter.WriteValue(-1234567));
        }
        finally
        {
            // Put back even when an assertion fails, so the German culture does not leak into
            // later tests.
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void ListsKeepNullsAndEmptiesAndAbsentMembersAreLeftOut()
    {
        _ = new Runtime();
        // The engine reference is the one member never left out.
        Assert.Equal("{\"Model\":{\"instanceID\":0}}", SaveWriter.Write(new Mixed()));
        // An empty list is not a default: its key stays with [], whereas the null list above
        // leaves no key.
        Assert.Equal("{\"Model\":{\"instanceID\":0},\"Names\":[]}", SaveWriter.Write(new Mixed { Names = [] }));
        Assert.Equal("{\"Model\":{\"instanceID\":0},\"Names\":[\"a\",null,\"\"]}", SaveWriter.Write(new Mixed { Names = ["a", null, ""] }));
        Assert.Equal("[1,2,3]", SaveWriter.WriteValue(new[] { 1, 2, 3 }));
    }

    [Fact]
    public void OtherKinds_FollowTheValueTable()
    {
        _ = new Runtime();
        // As a value an enum is written by name, unlike the numeric form used for dictionary keys.
        // The next case has no name for 7, so the number is written, still in quotes.
        Assert.Equal("\"Blue\"", SaveWriter.WriteValue(Colour.Blue));
        Assert.Equal("\"7\"", SaveWriter.WriteValue((Colour)7));
        Assert.Equal("\"\"\"", SaveWriter.WriteValue('"'));
        Assert.Equal("9000000000", SaveWriter.WriteValue(9_000_000_000L));
        Assert.Equal("255", SaveWriter.WriteValue((byte)255));
        Assert.Equal("1.25", SaveWriter.WriteValue(1.25m));
        // One second after the start of 1970 is 1000 milliseconds. The slashes are escaped here,
        // although ordinary text keeps them bare.
        Assert.Equal("\"\\/Date(1000)\\/\"", SaveWriter.WriteValue(new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc)));
        var guid = Guid.Parse("0f8fad5b-d9cb-469f-a165-70867728950e");
        Assert.Equal("\"0f8fad5b-d9cb-469f-a165-70867728950e\"", SaveWriter.WriteValue(guid));
        // Keys sort case-insensitively ("a" before "B"), values are never skipped.
        Assert.Equal("{\"a\":0,\"B\":1}", SaveWriter.WriteValue(new Dictionary<string, int> { ["B"] = 1, ["a"] = 0 }));
        // A list of key and value pairs is written as an object rather than an array.
        Assert.Equal("{\"k\":null}", SaveWriter.WriteValue(new List<KeyValuePair<string, string?>> { new("k", null) }));
    }

    [Fact]
    public void MembersMixEnumsObjectsAndEngineReferencesInNameOrder()
    {
        _ = new Runtime();
        var model = new GameModel();
        var text = SaveWriter.Write(new Mixed { Colour = Colour.Red, Anything = 0, zeta = 2, Alpha = 1, Text = "x" });
        Assert.Equal("{\"Alpha\":1,\"Anything\":0,\"Colour\":\"Red\",\"Model\":{\"instanceID\":0},\"Text\":\"x\",\"zeta\":2}", text);

        var withRef = SaveWriter.Write(new Mixed { Model = model });
        // Doubled braces stand for single ones in an interpolated string, so the expected text is
        // the Model object with the asset's id in it.
        Assert.Equal($"{{\"Model\":{{\"instanceID\":{DataAsset.GetInstanceId(model)}}}}}", withRef);
        // Without this check the comparison above would also pass if the id were 0, the number
        // written for a null reference.
        Assert.NotEqual(0, DataAsset.GetInstanceId(model));
    }

    [Fact]
    public void ReferenceCycle_IsRefusedWithAMessage()
    {
        var list = new List<object?>();
        // The list contains itself, so following its items would never end.
        list.Add(list);
        // The writer has to give up at some depth with an ordinary exception, because a stack
        // overflow cannot be caught and would end the whole test run.
        var e = Assert.Throws<InvalidOperationException>(() => SaveWriter.WriteValue(list));
        Assert.Contains("deeper", e.Message, StringComparison.Ordinal);
    }
}

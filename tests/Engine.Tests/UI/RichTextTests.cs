/*
 * Checks how rich text markup becomes styled runs, and how a label sizes, wraps and places those
 * runs. The parsing cases call RichText directly and compare the runs in order, so text, bold,
 * colour and size must match together. The layout cases build a label on a fresh fixture's canvas,
 * set its box and text, then ask for the layout directly without running a frame. Their expected
 * numbers rest on estimated glyph widths, so a change to that estimate moves them.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RichTextTests
{
    private static readonly Color Blue = Color.FromHtml("#3399ff");

    [Fact]
    public void ColourAndBold_NestIntoRuns()
    {
        // The space after the colon sits inside the bold tag and the one before "done" outside the
        // colour tag; both must survive in their own runs.
        var runs = RichText.Parse("<color=#3399ff><b>[Analytics Design]: </b>Level_Start</color> done");
        Assert.Equal(
            new[]
            {
                new TextRun("[Analytics Design]: ", true, Blue, null),
                new TextRun("Level_Start", false, Blue, null),
                new TextRun(" done", false, null, null),
            },
            runs);
    }

    [Fact]
    public void Sizes_AreAbsoluteOrPercentOfTheBase_AndCloseToTheOuterSize()
    {
        // The inner 25% is taken from the base of 40, giving 10; taken from the enclosing 20 it
        // would give 5. Closing it returns to 20, and closing the outer tag returns to null,
        // meaning no size of its own.
        var runs = RichText.Parse("a<size=20>b<size=25%>c</size>d</size>e", baseSize: 40);
        Assert.Equal(
            new[]
            {
                new TextRun("a", false, null, null),
                new TextRun("b", false, null, 20f),
                new TextRun("c", false, null, 10f),
                new TextRun("d", false, null, 20f),
                new TextRun("e", false, null, null),
            },
            runs);
    }

    [Theory]
    [InlineData("a < b and c > d")]
    [InlineData("<i>tilted</i>")]
    [InlineData("</b>stray")]
    [InlineData("<color=blueish>x</color>")]
    [InlineData("<size=-3>x</size>")]
    [InlineData("<size=abc>x")]
    [InlineData("unclosed <b")]
    public void AnythingNotAWellFormedKnownTag_StaysLiteral(string text)
    {
        var runs = RichText.Parse(text);
        // Joining the runs first leaves the parser free to split literal text into several runs.
        Assert.Equal(text, string.Concat(runs.ConvertAll(r => r.Text)));
        Assert.All(runs, r => Assert.False(r.Bold));
    }

    [Fact]
    public void TagsAreCaseInsensitive_AndAnOpenTagRunsToTheEnd()
    {
        var runs = RichText.Parse("<B>bold<COLOR=#FF0000>red");
        Assert.Equal(new[] { new TextRun("bold", true, null, null), new TextRun("red", true, new Color(1, 0, 0), null) }, runs);
        // Empty input gives no runs at all, not one run with empty text.
        Assert.Empty(RichText.Parse(""));
        Assert.Equal("boldred", RichText.StripTags("<B>bold<COLOR=#FF0000>red"));
    }

    /// <summary>
    /// A scale of 1.5 asks for 60 from a designed 40. "PLAY" is 2.2 em wide, so a box of 110 stops
    /// it at 50; "SPACE KEY" is 4.7 em, so 230 stops it near 49 on one line, though two lines at 60
    /// would fit the height.
    /// </summary>
    [Theory]
    // Estimated widths: 0.55 em a letter, 0.3 em a space; lines 1.2 em apart.
    [InlineData("roomy", 600f, 200f, "GO", 60f, 1)]
    [InlineData("as far as the box allows", 110f, 200f, "PLAY", 49f, 1)]
    [InlineData("no more lines than designed", 230f, 200f, "SPACE KEY", 49f, 1)]
    [InlineData("never below the designed size", 50f, 50f, "TOO LONG", 40f, 2)]
    public void Label_GrowsWithTheTextScale_AsFarAsItsBoxAllows(string why, float width, float height, string text, float expected, int lines)
    {
        var f = new UiFixture();
        var label = new Entity("l", f.Canvas.Transform).AddComponent<Label>();
        label.RectTransform.SizeDelta = new(width, height);
        label.FontSize = 40;
        label.text = text;
        f.World.TextScale = 1.5f;
        var layout = label.GetLayout(label.RectTransform.Rect);
        Assert.True(MathF.Abs(expected - layout.Pieces[0].Size) <= 2.5f, $"{why}: size {layout.Pieces[0].Size}");
        // Pieces on one line share a top, so distinct tops count lines.
        Assert.Equal(lines, layout.Pieces.Select(p => p.Top).Distinct().Count());
        // The same label must follow the scale back down, so a layout kept from the larger scale
        // would fail here.
        f.World.TextScale = 1f;
        Assert.Equal(40f, label.GetLayout(label.RectTransform.Rect).Pieces[0].Size);
    }

    [Fact]
    public void Label_WrapsAtWords_AlignsLines_AndColoursOnlyTheMarkedPiece()
    {
        var f = new UiFixture();
        var label = new Entity("l", f.Canvas.Transform).AddComponent<Label>();
        label.RectTransform.SizeDelta = new(300, 200);
        label.FontSize = 40;
        label.Alignment = TextAnchor.UpperLeft;
        label.text = "Reach <color=#ff0000>level 12</color> now";
        var layout = label.GetLayout(label.RectTransform.Rect);

        // Estimated widths: 0.55 em a letter, 0.3 em a space, at 40 units; "Reach level" would be 22 + 12 + 110 > 300.
        Assert.Equal(new[] { "Reach ", "level 12", "now" }, layout.Pieces.ConvertAll(p => p.Text));
        // Coordinates are relative to the box's centre, so a width of 300 starts at -150.
        Assert.Equal(-150f, layout.Pieces[0].X);
        // Lines are 1.2 em apart; the glyph box (one em) sits centred in the first line under the top edge.
        Assert.Equal(96f, layout.Pieces[0].Top, 3);
        Assert.True(layout.Pieces[1].X > layout.Pieces[0].X);
        Assert.Equal(new Color(1, 0, 0), layout.Pieces[1].Color);
        Assert.Null(layout.Pieces[2].Color);
        // Y grows upwards: a smaller top means "now" is on the second line, and the space at the
        // break is dropped.
        Assert.True(layout.Pieces[2].Top < layout.Pieces[1].Top);
        Assert.False(layout.Overflows);

        label.Alignment = TextAnchor.LowerRight;
        layout = label.GetLayout(label.RectTransform.Rect);
        var last = layout.Pieces[^1];
        Assert.Equal(150f, last.X + last.Width, 3);
    }

    [Fact]
    public void AutoSize_ShrinksTheFontUntilTheTextFits()
    {
        var f = new UiFixture();
        var label = new Entity("l", f.Canvas.Transform).AddComponent<Label>();
        label.RectTransform.SizeDelta = new(200, 60);
        label.FontSize = 80;
        label.text = "A rather long caption";
        label.AutoSize = true;
        var layout = label.GetLayout(label.RectTransform.Rect);
        Assert.False(layout.Overflows);
        // At 80 a single glyph box is already taller than the 60 units available, so the size has
        // to drop.
        Assert.InRange(layout.FontSize, label.FontSizeMin, 79f);
    }
}

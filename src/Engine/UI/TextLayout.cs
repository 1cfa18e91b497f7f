namespace Engine.UI;

/// <summary>
/// One piece of laid-out text: a string in one style at a position in the label's local space (canvas units,
/// origin at the pivot, y up). <see cref="Top"/> is the piece's top edge; the glyphs fill <see cref="Size"/> below it.
/// </summary>
public readonly record struct TextPiece(string Text, float X, float Top, float Width, float Size, bool Bold, Color? Color);

/// <summary>
/// Lays runs out in a rectangle: greedy word wrapping (a word longer than the width overflows rather than
/// being split), hard breaks at '\n', pieces of one line aligned bottom to bottom, then horizontal and vertical
/// alignment. The result is reused by the label until its text, size or rectangle changes.
/// </summary>
public sealed class TextLayout
{
    private readonly List<(int Run, int Start, int End, float Width)> line = new();
    private readonly List<(int First, int Count, float Width, float Size)> lines = new();

    public List<TextPiece> Pieces { get; } = new();

    /// <summary>Width of the widest line and the total height of the lines.</summary>
    public System.Numerics.Vector2 Size { get; private set; }

    /// <summary>The font size used (below the label's size when auto-size shrank it).</summary>
    public float FontSize { get; private set; }

    /// <summary>True when the text does not fit the rectangle (too tall, or a word wider than it).</summary>
    public bool Overflows { get; private set; }

    public void Build(IReadOnlyList<TextRun> runs, float fontSize, Rect rect, bool wrap, TextAnchor alignment, bool bold, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(runs);
        ArgumentNullException.ThrowIfNull(measurer);
        Pieces.Clear();
        lines.Clear();
        FontSize = fontSize;
        var maxWidth = wrap ? Math.Max(0f, rect.Width) : float.PositiveInfinity;
        var widest = 0f;
        var overflow = false;
        var x = 0f;
        var lineSize = 0f;
        line.Clear();
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var size = RunSize(run, fontSize);
            var isBold = bold || run.Bold;
            var text = run.Text;
            var i = 0;
            while (i < text.Length)
            {
                if (text[i] == '\n')
                {
                    EndLine(runs, fontSize, bold, measurer, ref x, ref lineSize, ref widest, size);
                    i++;
                    continue;
                }
                // A token is a word with the spaces that follow it.
                var start = i;
                while (i < text.Length && text[i] != ' ' && text[i] != '\n')
                {
                    i++;
                }
                var wordEnd = i;
                while (i < text.Length && text[i] == ' ')
                {
                    i++;
                }
                var wordWidth = measurer.MeasureWidth(text.AsSpan(start, wordEnd - start), size, isBold);
                var tokenWidth = measurer.MeasureWidth(text.AsSpan(start, i - start), size, isBold);
                if (wrap && line.Count > 0 && x + wordWidth > maxWidth)
                {
                    EndLine(runs, fontSize, bold, measurer, ref x, ref lineSize, ref widest, size);
                }
                if (wordWidth > maxWidth)
                {
                    overflow = true;
                }
                Append(r, start, i, tokenWidth);
                x += tokenWidth;
                lineSize = Math.Max(lineSize, size);
            }
        }
        if (line.Count > 0 || lines.Count == 0)
        {
            EndLine(runs, fontSize, bold, measurer, ref x, ref lineSize, ref widest, fontSize);
        }

        var height = 0f;
        for (var l = 0; l < lines.Count; l++)
        {
            height += measurer.LineHeight(lines[l].Size);
        }
        Size = new System.Numerics.Vector2(widest, height);
        Overflows = overflow || height > rect.Height + 0.01f;
        Place(rect, alignment, measurer);
    }

    private static float RunSize(TextRun run, float fontSize) => run.Size is { } s ? s : fontSize;

    private void Append(int run, int start, int end, float width)
    {
        if (line.Count > 0 && line[^1].Run == run && line[^1].End == start)
        {
            var last = line[^1];
            line[^1] = (run, last.Start, end, last.Width + width);
            return;
        }
        line.Add((run, start, end, width));
    }

    private void EndLine(IReadOnlyList<TextRun> runs, float fontSize, bool bold, ITextMeasurer measurer, ref float x, ref float lineSize, ref float widest, float emptySize)
    {
        var first = Pieces.Count;
        var width = 0f;
        for (var k = 0; k < line.Count; k++)
        {
            var (r, start, end, _) = line[k];
            var run = runs[r];
            // Trailing spaces at the end of a line do not count for alignment.
            if (k == line.Count - 1)
            {
                while (end > start && run.Text[end - 1] == ' ')
                {
                    end--;
                }
            }
            if (end <= start)
            {
                continue;
            }
            var size = RunSize(run, fontSize);
            var isBold = bold || run.Bold;
            var text = start == 0 && end == run.Text.Length ? run.Text : run.Text.Substring(start, end - start);
            var w = measurer.MeasureWidth(text, size, isBold);
            Pieces.Add(new TextPiece(text, width, 0f, w, size, isBold, run.Color));
            width += k == line.Count - 1 ? w : line[k].Width;
        }
        var lsize = lineSize > 0 ? lineSize : emptySize;
        lines.Add((first, Pieces.Count - first, width, lsize));
        widest = Math.Max(widest, width);
        line.Clear();
        x = 0f;
        lineSize = 0f;
    }

    private void Place(Rect rect, TextAnchor alignment, ITextMeasurer measurer)
    {
        var h = (int)alignment % 3;
        var v = (int)alignment / 3;
        var top = v switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + (Size.Y * 0.5f),
            _ => rect.YMin + Size.Y,
        };
        for (var l = 0; l < lines.Count; l++)
        {
            var (first, count, width, size) = lines[l];
            var lineHeight = measurer.LineHeight(size);
            var left = h switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - (width * 0.5f),
                _ => rect.XMax - width,
            };
            for (var p = first; p < first + count; p++)
            {
                var piece = Pieces[p];
                // Bottom-align pieces of smaller sizes with the line's largest.
                var pieceTop = top - (lineHeight - measurer.LineHeight(piece.Size)) - ((measurer.LineHeight(piece.Size) - piece.Size) * 0.5f);
                Pieces[p] = piece with { X = left + piece.X, Top = pieceTop };
            }
            top -= lineHeight;
        }
    }
}

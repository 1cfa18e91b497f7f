using System.Numerics;

namespace Engine.Raylib.Ui;

/// <summary>
/// Scissor and matrix state as push/pop stacks over raylib's single scissor and rlgl's matrix stack. A pushed
/// scissor is intersected with the one below it; popping restores the one below (or none). Rectangles are
/// screen pixels with the origin at the top-left (raylib's).
/// </summary>
internal sealed class UiRenderStack
{
    private readonly List<RectI> scissors = new();
    private int matrixDepth;

    public int ScissorDepth => scissors.Count;

    public void PushScissor(int x, int y, int width, int height)
    {
        var r = new RectI(x, y, Math.Max(0, width), Math.Max(0, height));
        if (scissors.Count > 0)
        {
            r = r.Intersect(scissors[^1]);
        }
        scissors.Add(r);
        RL.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
    }

    public void PopScissor()
    {
        if (scissors.Count == 0)
        {
            return;
        }
        scissors.RemoveAt(scissors.Count - 1);
        if (scissors.Count == 0)
        {
            RL.EndScissorMode();
        }
        else
        {
            var r = scissors[^1];
            RL.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
        }
    }

    /// <summary>Multiplies <paramref name="rowVectorMatrix"/> (System.Numerics layout) onto a new rlgl matrix level.</summary>
    public void PushMatrix(Matrix4x4 rowVectorMatrix)
    {
        Raylib_cs.Rlgl.PushMatrix();
        // rlgl wants the column-major transpose of System.Numerics' row-vector matrices.
        Raylib_cs.Rlgl.MultMatrixf(Matrix4x4.Transpose(rowVectorMatrix));
        matrixDepth++;
    }

    public void PopMatrix()
    {
        if (matrixDepth == 0)
        {
            return;
        }
        Raylib_cs.Rlgl.PopMatrix();
        matrixDepth--;
    }

    /// <summary>Pops everything left over (after an exception mid-draw).</summary>
    public void Reset()
    {
        while (matrixDepth > 0)
        {
            PopMatrix();
        }
        if (scissors.Count > 0)
        {
            scissors.Clear();
            RL.EndScissorMode();
        }
    }

    private readonly record struct RectI(int X, int Y, int Width, int Height)
    {
        public RectI Intersect(RectI o)
        {
            var x0 = Math.Max(X, o.X);
            var y0 = Math.Max(Y, o.Y);
            var x1 = Math.Min(X + Width, o.X + o.Width);
            var y1 = Math.Min(Y + Height, o.Y + o.Height);
            return new RectI(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }
}

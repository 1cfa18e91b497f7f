using BenchmarkDotNet.Attributes;
using Content.Ui;
using Content.Ui.Art;
using Engine;

namespace Benchmarks;

/// <summary>
/// Painting from nothing, bypassing the process-wide sharing (the cost the first boot of a process pays): the
/// shop's pictures (fourteen items, a full and an empty picture each) into sprites, and the seven largest panels
/// of the screens (rounded rectangles from 136 × 156 to 420 × 530 pixels).
/// </summary>
[MemoryDiagnoser]
public class PictureBenchmarks
{
    [GlobalSetup]
    public void Setup() => _ = new Runtime();

    [Benchmark(Description = "Paint the shop's item pictures")]
    public int ShopPictures()
    {
        var n = 0;
        foreach (var e in ShopCatalog.Entries)
        {
            n += ArtBook.ToSprite(ItemPictures.Paint(e.Type, Color.FromHtml(e.Colour)), e.Name).Texture.Width;
            n += ArtBook.ToSprite(ItemPictures.Paint(e.Type, Palette.Grey), e.Name).Texture.Width;
        }
        return n;
    }

    [Benchmark(Description = "Paint the screens' largest panels")]
    public float Panels()
    {
        var a = 0f;
        foreach (var (w, h, r) in PanelSizes)
        {
            var c = new PixelCanvas(w, h);
            c.Fill(PixelCanvas.RoundedRect(new(w / 2f, h / 2f), new(w / 2f, h / 2f), r), Color.White);
            a += c.Pixels[0].a;
        }
        return a;
    }

    private static readonly (int W, int H, int R)[] PanelSizes = [(500, 500, 40), (420, 530, 36), (420, 480, 36), (270, 270, 40), (260, 280, 36), (150, 170, 30), (136, 156, 26)];
}

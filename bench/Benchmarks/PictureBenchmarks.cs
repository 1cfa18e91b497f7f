using BenchmarkDotNet.Attributes;
using Content.Ui;
using Content.Ui.Art;
using Engine;

namespace Benchmarks;

/// <summary>
/// Painting the shop's pictures from nothing (fourteen items, a full and an empty picture each) into sprites,
/// bypassing the process-wide sharing: the cost the first boot of a process pays for them.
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
            n += ArtBook.ToSprite(ItemPictures.Paint(e.Type, Color.FromHtml(e.Colour)), e.Name).texture.width;
            n += ArtBook.ToSprite(ItemPictures.Paint(e.Type, Palette.Grey), e.Name).texture.width;
        }
        return n;
    }
}

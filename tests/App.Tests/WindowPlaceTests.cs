/*
 * Checks how WindowFit.Fit places a remembered window on a set of monitors. The theory feeds the
 * cases through two side-by-side monitors, and the fact passes an empty list.
 */
using Engine;
using Engine.Raylib;

namespace App.Tests;

public sealed class WindowPlaceTests
{
    private static readonly MonitorArea Left = new(0, 0, 1920, 1080);
    private static readonly MonitorArea Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// Positions are absolute across both monitors. The window at 1700,600 covers 220x480 = 105600
    /// pixels of Left and 320x424 = 135680 of Right, so it goes to Right: x rises to 1920 and y
    /// falls to 1024 - 960 = 64. Centring on Left gives (1920 - 540) / 2 = 690 and (1080 - 960) / 2
    /// = 60.
    /// </summary>
    public static TheoryData<string, WindowPlace, string> Cases => new()
    {
        { "kept as it is", new WindowPlace { X = 100, Y = 50, Width = 540, Height = 960 }, "100,50 540x960" },
        { "on the second monitor", new WindowPlace { X = 2000, Y = 10, Width = 540, Height = 960 }, "2000,10 540x960" },
        { "across two monitors, onto the one it covers most", new WindowPlace { X = 1700, Y = 600, Width = 540, Height = 960 }, "1920,64 540x960" },
        { "half off the edge, pulled in", new WindowPlace { X = 1600, Y = 600, Width = 540, Height = 960 }, "1380,120 540x960" },
        { "on a monitor that is gone, centred on the first", new WindowPlace { X = 5000, Y = 0, Width = 540, Height = 960 }, "690,60 540x960" },
        { "taller than its monitor, shrunk", new WindowPlace { X = 2000, Y = 0, Width = 800, Height = 2000 }, "2000,0 800x1024" },
        { "too small, made the smallest window", new WindowPlace { X = 10, Y = 10, Width = 50, Height = 50 }, "10,10 160x240" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_remembered_place_is_fitted_to_the_monitors_there_are_now(string why, WindowPlace place, string expected)
    {
        // Fullscreen is set here so that the last assertion shows it survives the fitting.
        var fitted = WindowFit.Fit(place with { Fullscreen = true }, [Left, Right]);
        Assert.True(expected == $"{fitted.X},{fitted.Y} {fitted.Width}x{fitted.Height}", $"{why}: got {fitted}");
        Assert.True(fitted.Fullscreen);
    }

    [Fact]
    public void Without_monitor_information_the_place_is_kept()
    {
        var place = new WindowPlace { X = -30, Y = 5, Width = 540, Height = 960 };
        Assert.Equal(place, WindowFit.Fit(place, []));
    }
}

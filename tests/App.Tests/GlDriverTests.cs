/*
 * Feeds sample OpenGL renderer strings to GlDriver.IsSoftware and checks its verdict.
 */
using Engine.Raylib;

namespace App.Tests;

public sealed class GlDriverTests
{
    /// <summary>
    /// The AMD row mentions LLVM yet is hardware, so matching on "LLVM" alone would misjudge it.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6800 (radeonsi, navi21, LLVM 15.0.7, DRM 3.49)", false)]
    public void SoftwareRasterisers_AreToldFromHardwareDrivers(string renderer, bool software) =>
        Assert.Equal(software, GlDriver.IsSoftware(renderer));
}

/*
 * Checks how multisampling is chosen: a value forced on the command line wins, and otherwise the
 * renderer's name decides, with software renderers getting none.
 */
namespace Tilepark.Desktop.Tests;

public sealed class MultisamplingTests
{
    /// <summary>
    /// The AMD name contains "LLVM" just as llvmpipe's does and still gets multisampling, so that
    /// word alone must not mark a software renderer.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", null, false)]
    [InlineData("softpipe", null, false)]
    [InlineData("Mesa DRI swrast", null, false)]
    [InlineData("Google SwiftShader", null, false)]
    [InlineData("Microsoft Basic Render Driver", null, false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", null, true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", null, true)]
    [InlineData(null, null, true)] // no name read: taken for a GPU
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true, true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false, false)]
    public void TheDriverDecidesUnlessTheCommandLineForces(string? renderer, bool? forced, bool msaa) =>
        Assert.Equal(msaa, Multisampling.Choose(forced, renderer));

    /// <summary>
    /// With neither switch the result is null, not false, which leaves the choice to the renderer's
    /// name.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--msaa" }, true)]
    [InlineData(new[] { "--no-msaa" }, false)]
    [InlineData(new[] { "--msaa", "--no-msaa" }, false)]
    public void TheCommandLineForcesEitherWay(string[] args, bool? forced) => Assert.Equal(forced, Options.Parse(args).msaa);
}

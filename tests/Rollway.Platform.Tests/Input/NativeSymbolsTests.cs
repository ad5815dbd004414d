/*
 * Checks the lookup of native functions by name in the bundled windowing library, which gives an
 * address only on Linux and elsewhere returns 0.
 */
using Rollway.Platform.Input;

namespace Rollway.Platform.Tests.Input;

public class NativeSymbolsTests
{
    [Fact]
    public void The_windowing_layers_mouse_callback_setter_is_found_in_the_bundled_library()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Equal(0, NativeSymbols.Find("glfwSetMouseButtonCallback", out _));
            return;
        }

        var address = NativeSymbols.Find("glfwSetMouseButtonCallback", out var reason);
        Assert.True(address != 0, reason);
        Assert.Equal(0, NativeSymbols.Find("noSuchFunctionAnywhere", out var missing));
        Assert.Contains("not in the library", missing);
    }

    /// <summary>
    /// 128 zero bytes lack the magic number that opens an ELF file, so reading must throw rather
    /// than return no symbols.
    /// </summary>
    [Fact]
    public void A_file_that_is_not_ELF_is_refused()
        => Assert.Throws<InvalidDataException>(() => NativeSymbols.ReadSymbols(new byte[128], ["x"]));
}

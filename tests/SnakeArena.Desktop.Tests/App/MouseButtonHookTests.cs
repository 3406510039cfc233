/*
 * Looks up functions by name in the bundled Linux library and expects a non-zero address for each
 * one asked for.
 */
using SnakeArena.Desktop.App;

namespace SnakeArena.Desktop.Tests.App;

public sealed class MouseButtonHookTests
{
    [Fact]
    public void The_shipped_library_names_the_windowing_functions_the_hook_needs()
    {
        // On other systems the test passes here without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

        var symbols = MouseButtonHook.FunctionSymbols(File.ReadAllBytes(library), "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "InitWindow");

        Assert.NotNull(symbols);
        Assert.Equal(3, symbols.Count);
        Assert.All(symbols.Values, address => Assert.NotEqual(0ul, address));
        // An unknown name, like bytes that are no library at all, gives null rather than an empty
        // result.
        Assert.Null(MouseButtonHook.FunctionSymbols(File.ReadAllBytes(library), "glfwNoSuchFunction"));
        Assert.Null(MouseButtonHook.FunctionSymbols(new byte[100], "InitWindow"));
    }
}

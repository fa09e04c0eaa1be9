/*
 * Looks up function names in a native library by its path and checks the map of name to offset
 * that comes back, once for the real library in the output folder and once for a plain text file,
 * which must give an empty map and no exception.
 */
using Ragline.Engine.Hosting;

namespace Ragline.Engine.Tests.Hosting;

/// <summary>Finding the window layer's button callback in the shipped raylib library, without a window.</summary>
public sealed class MouseButtonWatchTests
{
    private static readonly string Library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_shipped_library_names_the_button_callback_setter_and_an_exported_function_to_check_it_by()
    {
        Assert.True(File.Exists(Library), Library);
        var symbols = MouseButtonWatch.ReadFunctionSymbols(Library, "glfwSetMouseButtonCallback", "IsMouseButtonDown", "NoSuchFunction");
        Assert.Equal(new[] { "IsMouseButtonDown", "glfwSetMouseButtonCallback" }, symbols.Keys.Order(StringComparer.Ordinal));
        Assert.All(symbols.Values, offset => Assert.True(offset > 0));
        Assert.NotEqual(symbols["IsMouseButtonDown"], symbols["glfwSetMouseButtonCallback"]);
    }

    [Fact]
    public void A_file_that_is_not_a_library_yields_nothing()
    {
        string path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "not a library");
            Assert.Empty(MouseButtonWatch.ReadFunctionSymbols(path, "glfwSetMouseButtonCallback"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}

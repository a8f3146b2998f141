using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests;

/// <summary>The quick-tap hook's search of libraylib: what it cannot find is zero, so the hook logs and stays out.</summary>
public class MouseButtonHookTests
{
    [Fact]
    public void Only_a_function_defined_in_the_library_is_found()
    {
        // the window library's function is local to libraylib; an absent name and a data symbol are not taken
        Assert.NotEqual(IntPtr.Zero, MouseButtonHook.Find("glfwSetMouseButtonCallback"));
        Assert.Equal(IntPtr.Zero, MouseButtonHook.Find("glfwNoSuchFunction"));
        Assert.Equal(IntPtr.Zero, MouseButtonHook.Find("_glfw"));
    }
}

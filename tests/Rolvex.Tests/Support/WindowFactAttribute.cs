using Xunit;

namespace Rolvex.Tests.Support;

/// <summary>A test that needs an X display: skipped with a clear message when Xvfb is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!XvfbDisplay.Installed) Skip = XvfbDisplay.SkipReason;
    }
}

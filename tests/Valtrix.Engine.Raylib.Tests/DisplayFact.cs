using Valtrix.Engine.Raylib;
using Xunit;

namespace Valtrix.Engine.Raylib.Tests;

/// <summary>A test that needs a window: skipped, visibly, when there is no display (scripts/test.sh provides one).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayCheck.HasDisplay(out _)) Skip = "No DISPLAY: window tests need an X server (scripts/test.sh starts Xvfb).";
    }
}

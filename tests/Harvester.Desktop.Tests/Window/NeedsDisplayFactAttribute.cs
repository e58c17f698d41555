namespace Harvester.Desktop.Tests.Window;

/// <summary>A test that opens a real window: it runs only where a display is set (CI runs the tests under xvfb-run).</summary>
public sealed class NeedsDisplayFactAttribute : FactAttribute
{
    public NeedsDisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No DISPLAY: window tests need a screen; run the tests under xvfb-run -a -s \"-screen 0 1280x720x24\".";
        }
    }
}

/// <summary>A table of window tests: runs only where a display is set.</summary>
public sealed class NeedsDisplayTheoryAttribute : TheoryAttribute
{
    public NeedsDisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No DISPLAY: window tests need a screen; run the tests under xvfb-run -a -s \"-screen 0 1280x720x24\".";
        }
    }
}

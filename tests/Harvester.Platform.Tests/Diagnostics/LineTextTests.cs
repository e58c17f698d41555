using Harvester.Platform.Diagnostics;

namespace Harvester.Platform.Tests.Diagnostics;

public class LineTextTests
{
    private sealed class LastLine : ILog
    {
        public string Last = "";
        public void Info(string message) => Last = "info " + message;
        public void Warning(string message) => Last = "warn " + message;
        public void Error(string message) => Last = "error " + message;
    }

    [Fact]
    public void A_line_reads_as_the_same_interpolated_string_would_and_the_buffer_grows_for_a_long_one()
    {
        var log = new LastLine();
        var buffer = new LineBuffer();
        string? nothing = null;
        string name = "Width Button";
        long price = 12_345_678_901;
        float x = -3.14159f, spacing = 2.5f;
        int level = 40;

        log.Info(buffer, $"Autoplay: bought {name} for {price} coins at ({x:0.0}, {spacing:0.00}) in level {level}{nothing}.");
        Assert.Equal($"info Autoplay: bought {name} for {price} coins at ({x:0.0}, {spacing:0.00}) in level {level}{nothing}.", log.Last);

        string longName = new('n', 700);
        log.Warning(buffer, $"{longName} {price}{longName} {x}");
        Assert.Equal($"warn {longName} {price}{longName} {x}", log.Last);

        log.Info(buffer, $"short {level}");
        Assert.Equal("info short 40", log.Last); // nothing of the longer line before is left over
    }
}

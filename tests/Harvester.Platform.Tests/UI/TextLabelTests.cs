/*
 * Takes one label through a fixed sequence of character and string sets, so each assertion depends
 * on the text and version left by earlier steps.
 */
using Harvester.Platform.UI;

namespace Harvester.Platform.Tests.UI;

public class TextLabelTests
{
    [Fact]
    public void Text_set_from_characters_reads_back_as_the_same_text_and_moves_the_version_only_when_it_changes()
    {
        var label = new TextLabel();
        int v0 = label.Version;

        label.SetText(CountText.OfTotal(stackalloc char[CountText.MaxLength], 7, 120));
        Assert.Equal("7/120", label.Span.ToString());
        Assert.Equal("7/120", label.Text);
        int v1 = label.Version;
        Assert.NotEqual(v0, v1);

        label.SetText("7/120");
        label.Text = "7/120";
        Assert.Equal(v1, label.Version); // the same text again: nothing to redraw

        // A longer text than the buffer held, then a string, then characters again.
        label.SetText(CountText.OfTotal(stackalloc char[CountText.MaxLength], int.MaxValue, int.MinValue));
        // Ten digits, the slash and eleven characters with the minus sign make 22, which
        // CountText.MaxLength must hold.
        Assert.Equal("2147483647/-2147483648", label.Text);
        label.Text = "FULL";
        Assert.Equal("FULL", label.Span.ToString());
        label.SetText("12/120");
        Assert.Equal("12/120", label.Text);
        // Three sets changed the text since v1 (the extreme counts, FULL, 12/120), one step each;
        // the repeated 7/120 added none.
        Assert.Equal(v1 + 3, label.Version);
    }
}

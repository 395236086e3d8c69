/*
 * Puts one Label through string and character-span writes and checks that its text, spans and
 * Version agree along the way. No engine is needed; the steps build on one another, since versions
 * are compared with earlier ones.
 */
using CamberCity.Platform.UI;

namespace CamberCity.Platform.Tests.UI;

public class LabelTextTests
{
    [Fact]
    public void ALabelSetFromChars_ReadsAsTheSameText_ChangesItsVersionOnlyOnAChange_AndTakesAStringAfter()
    {
        var label = new Label();
        label.Text = "<color=#FF9827>KM</color>";
        int tagged = label.Version;

        Span<char> chars = stackalloc char[8];
        "00:00:09".AsSpan().CopyTo(chars);
        label.SetText(chars);
        Assert.NotEqual(tagged, label.Version);
        Assert.Equal("00:00:09", label.Text);
        Assert.Equal("00:00:09", label.PlainText);
        // One span is left, so the colour run of the tagged text is gone.
        Assert.Single(label.Spans);

        int set = label.Version;
        label.SetText("00:00:09");
        Assert.Equal(set, label.Version);

        // Same buffer and same length with one character changed, so the change must be found by
        // content.
        chars[7] = '8';
        label.SetText(chars);
        Assert.NotEqual(set, label.Version);
        Assert.True(label.TextSpan.SequenceEqual("00:00:08"));
        Assert.Equal("00:00:08", label.Text);

        // A longer text grows the buffer; a string set afterwards wins, and the same string again is no change.
        label.SetText("Next reward in 23:59:59 and some more");
        Assert.Equal("Next reward in 23:59:59 and some more", label.Text);
        label.Text = "Ready";
        int ready = label.Version;
        label.Text = "Ready";
        Assert.Equal(ready, label.Version);
        Assert.Equal("Ready", label.Text);
        label.SetText("");
        Assert.Equal("", label.Text);
        Assert.Equal(0, label.TextSpan.Length);
    }
}

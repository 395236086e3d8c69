/*
 * Checks that Json.Read turns text into a record through source-generated type information, and
 * reports bad text as a result with a reason instead of an exception.
 */
using System.Text.Json.Serialization;
using CamberCity.Platform.Web;

namespace CamberCity.Platform.Tests.Web;

public sealed record Sample
{
    /// <summary>
    /// Lower case on purpose: the context sets no naming policy, and System.Text.Json matches keys
    /// by exact case by default.
    /// </summary>
    public string? name { get; init; }
    public int count { get; init; }
}

[JsonSerializable(typeof(Sample))]
internal sealed partial class SampleJson : JsonSerializerContext;

public class JsonTests
{
    [Fact]
    public void AnObject_IsReadIntoTheRecord_UnknownKeysIgnored()
    {
        var r = Json.Read("""{"name":"pip","count":3,"extra":[1,2]}""", SampleJson.Default.Sample);

        Assert.True(r.Ok, r.Error);
        Assert.Equal(new Sample { name = "pip", count = 3 }, r.Value);
    }

    /// <summary>
    /// An empty text and a literal null have reasons of their own; broken syntax, a wrong shape and
    /// a wrong value type share one.
    /// </summary>
    [Theory]
    [InlineData("", "the text is empty")]
    [InlineData("   ", "the text is empty")]
    [InlineData("null", "the JSON is null")]
    [InlineData("{\"name\":", "not the expected JSON")]
    [InlineData("<html>busy</html>", "not the expected JSON")]
    [InlineData("[1,2,3]", "not the expected JSON")]
    [InlineData("{\"name\":12}", "not the expected JSON")]
    [InlineData("{\"count\":\"three\"}", "not the expected JSON")]
    public void TextThatIsNotTheRecord_IsAFailureWithItsReason(string text, string reason)
    {
        var r = Json.Read(text, SampleJson.Default.Sample);

        Assert.False(r.Ok);
        Assert.Null(r.Value);
        Assert.Contains(reason, r.Error);
    }
}

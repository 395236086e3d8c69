/*
 * Checks how ServiceSettings.Load treats the file it is given: a missing one is written with
 * defaults, a partial one is laid over them, and an unreadable one or an out-of-range number falls
 * back to defaults with a log line. The tests work in a temp folder and mostly compare the result
 * with new ServiceSettings(), which works because two instances with equal values compare equal.
 */
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Services;
using CamberCity.Platform.Tests.Storage;

namespace CamberCity.Platform.Tests.Services;

/// <summary>The services' settings file beside the save.</summary>
public sealed class ServiceSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's file.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_missing_file_is_written_with_the_defaults_which_read_back_the_same()
    {
        var path = _dir.File(ServiceSettings.FileName);
        using var log = new Log(console: false);
        var first = ServiceSettings.Load(path, log);
        Assert.Equal(new ServiceSettings(), first);
        Assert.True(File.Exists(path));
        Assert.Contains("\"interstitials\": true", File.ReadAllText(path));
        Assert.Equal(first, ServiceSettings.Load(path, log));
    }

    [Fact]
    public void A_file_with_some_settings_changes_those_and_keeps_the_defaults_for_the_rest()
    {
        var path = _dir.File(ServiceSettings.FileName);
        // The comment line and the trailing comma are part of the test: strict JSON forbids both,
        // and Load has to accept them in a file edited by hand.
        File.WriteAllText(path, """
            // the player's own choices
            { "analytics": false, "pushAppId": "abc-123", "rewardedSeconds": 12, }
            """);
        using var log = new Log(console: false);
        var s = ServiceSettings.Load(path, log);
        Assert.False(s.Analytics);
        Assert.Equal("abc-123", s.PushAppId);
        Assert.Equal(12f, s.RewardedSeconds);
        Assert.True(s.Interstitials);
        Assert.Equal("", s.AnalyticsAppId);
        Assert.Equal(new ServiceSettings().LoadSeconds, s.LoadSeconds);
    }

    [Theory]
    [InlineData("{ \"analytics\": ", "could not be read")]
    [InlineData("[1, 2]", "could not be read")]
    [InlineData("null", "no settings object")]
    public void A_file_that_cannot_be_read_leaves_the_defaults_and_the_file_as_it_is(string text, string logged)
    {
        var path = _dir.File(ServiceSettings.FileName);
        File.WriteAllText(path, text);
        using var log = new Log(console: false);
        Assert.Equal(new ServiceSettings(), ServiceSettings.Load(path, log));
        Assert.Equal(text, File.ReadAllText(path));
        Assert.True(log.Contains(logged), string.Join(" | ", log.Recent));
    }

    [Theory]
    [InlineData("rewardedSeconds", "0.5")]
    [InlineData("interstitialSeconds", "600")]
    [InlineData("loadSeconds", "-1")]
    public void Seconds_outside_their_range_fall_back_with_a_line(string name, string value)
    {
        var path = _dir.File(ServiceSettings.FileName);
        // Doubled braces are literal ones in an interpolated string, giving for example {
        // "rewardedSeconds": 0.5 }.
        File.WriteAllText(path, $"{{ \"{name}\": {value} }}");
        using var log = new Log(console: false);
        Assert.Equal(new ServiceSettings(), ServiceSettings.Load(path, log));
        Assert.True(log.Contains(name + " " + value), string.Join(" | ", log.Recent));
    }
}

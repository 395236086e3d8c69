using System.Globalization;
using CamberCity.Content;
using CamberCity.Platform.Storage;

namespace CamberCity.Desktop;

public static class ExitCodes
{
    public const int Ok = 0;
    public const int Crashed = 1;
    public const int BadArguments = 2;
    public const int ExpectationFailed = 3;
    public const int ScriptError = 4;
}

/// <summary>What the command line asked for.</summary>
public sealed class HostOptions
{
    public const string Usage =
        """
        usage: CamberCity [options]
          --data-dir DIR        where the save (save.db) and the log (camber-city.log) live
          --size WxH            window size in pixels (default 1280x720)
          --fullscreen          start full screen
          --frames N            quit after N frames
          --screenshot FILE     write the last frame as PNG before quitting
          --script FILE         play a script of clicks, keys and checks (see docs/scripting.md)
          --fixed-dt SECONDS    advance the clock by this much per frame, as fast as possible
          --seed N              seed of the game's random numbers (default 1)
          --clock-offset HOURS  move the game's calendar clock by this many hours (may be negative or fractional)
          --time-service URL    ask this world-time service for the reward clocks (repeat for more, in order)
          --time-format FORMAT  the exact time format of the --time-service just before it
          --demo                show the renderer's test scene instead of the game
          --help                this text
        exit codes: 0 ok, 1 crash, 2 bad arguments, 3 a script check failed, 4 a script error
        """;

    public string DataDir { get; private set; } = "";
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool FullScreen { get; private set; }
    /// <summary>0 means run until the window closes or the game quits.</summary>
    public int Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? ScriptPath { get; private set; }
    /// <summary>0 means real time from a stopwatch.</summary>
    public float FixedDt { get; private set; }
    public int Seed { get; private set; } = 1;
    public bool Demo { get; private set; }
    /// <summary>Hours added to the device's calendar clock (for trying the reward clocks without waiting).</summary>
    public double ClockOffsetHours { get; private set; }
    /// <summary>World-time services for the reward clocks, in order; none means the device's calendar.</summary>
    public List<TimeService> TimeServices { get; } = new();
    public bool ShowHelp { get; private set; }

    public static bool TryParse(IReadOnlyList<string> args, out HostOptions options, out string error)
    {
        options = new HostOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h":
                    options.ShowHelp = true;
                    break;
                case "--fullscreen":
                    options.FullScreen = true;
                    break;
                case "--demo":
                    options.Demo = true;
                    break;
                case "--data-dir":
                {
                    var v = Next();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--data-dir needs a folder");
                    options.DataDir = Path.GetFullPath(v);
                    break;
                }
                case "--size":
                {
                    var v = Next();
                    if (v is null || !TryParseSize(v, out int w, out int h)) return Fail(out error, $"--size needs WxH, for example 1280x720 (got '{v}')");
                    options.Width = w;
                    options.Height = h;
                    break;
                }
                case "--frames":
                {
                    var v = Next();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                        return Fail(out error, $"--frames needs a positive whole number (got '{v}')");
                    options.Frames = n;
                    break;
                }
                case "--screenshot":
                {
                    var v = Next();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--screenshot needs a file name");
                    options.ScreenshotPath = Path.GetFullPath(v);
                    break;
                }
                case "--script":
                {
                    var v = Next();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--script needs a file name");
                    options.ScriptPath = Path.GetFullPath(v);
                    break;
                }
                case "--fixed-dt":
                {
                    var v = Next();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !(dt > 0f) || dt > 1f)
                        return Fail(out error, $"--fixed-dt needs seconds between 0 and 1, for example 0.0166 (got '{v}')");
                    options.FixedDt = dt;
                    break;
                }
                case "--seed":
                {
                    var v = Next();
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Fail(out error, $"--seed needs a whole number (got '{v}')");
                    options.Seed = seed;
                    break;
                }
                case "--clock-offset":
                {
                    var v = Next();
                    // Ten thousand years either way is far more than any test needs and keeps the calendar in range.
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double hours) || !double.IsFinite(hours) || Math.Abs(hours) > 87_600_000)
                        return Fail(out error, $"--clock-offset needs hours, for example 30 or -1.5 (got '{v}')");
                    options.ClockOffsetHours = hours;
                    break;
                }
                case "--time-service":
                {
                    var v = Next();
                    if (v is null || !Uri.TryCreate(v, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                        return Fail(out error, $"--time-service needs an http or https address (got '{v}')");
                    options.TimeServices.Add(new TimeService(v));
                    break;
                }
                case "--time-format":
                {
                    var v = Next();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--time-format needs a date and time format, for example yyyy-MM-dd'T'HH:mm:sszzz");
                    if (options.TimeServices.Count == 0) return Fail(out error, "--time-format belongs after the --time-service it describes");
                    int last = options.TimeServices.Count - 1;
                    options.TimeServices[last] = options.TimeServices[last] with { TimeFormat = v };
                    break;
                }
                default:
                    return Fail(out error, $"unknown option '{a}'");
            }
        }
        if (options.DataDir.Length == 0) options.DataDir = SavePaths.DefaultDataDir();
        return true;
    }

    private static bool TryParseSize(string v, out int w, out int h)
    {
        w = h = 0;
        int x = v.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 64 && h >= 64 && w <= 16384 && h <= 16384;
    }

    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}

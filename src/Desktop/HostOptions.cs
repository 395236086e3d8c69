/*
 * Turns the command line into one checked set of options for the desktop host, and names the
 * process's exit codes. TryParse walks the arguments once from left to right, stores each accepted
 * value in a single HostOptions, and stops at the first bad one through Fail, which leaves a
 * message for the caller to print. Rules that span several options, and the fallback for the data
 * folder, wait until the walk is over. Order matters for --time-format, which amends the latest
 * --time-service before it.
 */
using System.Globalization;
using CamberCity.Content;
using CamberCity.Platform.Storage;

namespace CamberCity.Desktop;

/// <summary>
/// The last line of HostOptions.Usage repeats these numbers as plain text, so change both together.
/// </summary>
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
    // A window this game can draw at a playable rate; 16384x16384 ran at under one frame a second.
    public const int MinWidth = 320, MaxWidth = 7680, MinHeight = 200, MaxHeight = 4320;
    // Below a millisecond the game clock all but stands still (1e-30 stopped it); above 0.1 s the engine would
    // cut every frame to 0.1 s anyway.
    public const float MinFixedDt = 0.001f, MaxFixedDt = 0.1f;

    /// <summary>
    /// A plain literal with nothing filled in: the size and time limits and the defaults (1280x720,
    /// seed 1, 7 rounds) are typed by hand and must be kept in step with the constants and
    /// initialisers of this class.
    /// </summary>
    public const string Usage =
        """
        usage: CamberCity [options]
          --data-dir DIR        where the save (save.db) and the log (camber-city.log) live
          --size WxH            window size in pixels, 320x200 to 7680x4320 (default 1280x720)
          --fullscreen          start full screen
          --frames N            quit after N frames
          --screenshot FILE     write the last frame as PNG (FILE ends in .png) before quitting
          --script FILE         play a script of clicks, keys and checks (see docs/scripting.md)
          --fixed-dt SECONDS    advance the clock by this much per frame (0.001 to 0.1), as fast as possible
          --seed N              seed of the game's random numbers (default 1)
          --clock-offset HOURS  move the game's calendar clock by this many hours (may be negative or fractional)
          --time-service URL    ask this world-time service for the reward clocks (repeat for more, in order)
          --time-format FORMAT  the exact time format of the --time-service just before it
          --benchmark           time the garage, a tuning shop and the city against a merged mesh (docs/performance.md)
          --rounds N            rounds per scene of the benchmark (default 7)
          --passes              the benchmark also times each pass of the game's frames
          --ab                  the benchmark also times its odd and even game frames apart (FrameAb.On is set on the odd)
          --audio-wav FILE      also write what the game plays to a stereo WAV file (works with no sound device)
          --demo                show the renderer's test scene instead of the game
          --help                this text
        exit codes: 0 ok, 1 crash, 2 bad arguments, 3 a script check failed, 4 a script error
        """;

    /// <summary>
    /// Empty means "not given" while parsing; TryParse fills it in before it returns true.
    /// </summary>
    public string DataDir { get; private set; } = "";
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool FullScreen { get; private set; }
    /// <summary>Whether --size or --fullscreen was given: then the window settings in the save wait for the next run.</summary>
    public bool SizeGiven { get; private set; }
    /// <summary>0 means run until the window closes or the game quits.</summary>
    public int Frames { get; private set; }
    /// <summary>
    /// Null when not asked for, otherwise a full path ending in .png, in upper or lower case.
    /// </summary>
    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// A full path or null. Whether the file exists is not checked during parsing.
    /// </summary>
    public string? ScriptPath { get; private set; }
    /// <summary>0 means real time from a stopwatch.</summary>
    public float FixedDt { get; private set; }
    public int Seed { get; private set; } = 1;
    /// <summary>Where to write the sound as a WAV file, or null.</summary>
    public string? AudioWavPath { get; private set; }
    public bool Demo { get; private set; }
    /// <summary>Hours added to the device's calendar clock (for trying the reward clocks without waiting).</summary>
    public double ClockOffsetHours { get; private set; }
    /// <summary>World-time services for the reward clocks, in order; none means the device's calendar.</summary>
    public List<TimeService> TimeServices { get; } = new();
    public bool Benchmark { get; private set; }
    public int Rounds { get; private set; } = 7;
    public bool Passes { get; private set; }
    public bool Ab { get; private set; }
    public bool ShowHelp { get; private set; }

    /// <summary>
    /// Returns true with every default filled in, even for an empty list. On false, options keeps
    /// what was accepted before the bad argument, so use only error then. --help does not end the
    /// walk: "--help --bogus" still fails. A repeated option overwrites its earlier value, except
    /// --time-service, which adds to a list.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out HostOptions options, out string error)
    {
        options = new HostOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the following argument as the current option's value and moves i past it, so
            // the loop does not read it as an option. At the end of the list it returns null and
            // leaves i alone. A leading dash is no obstacle, which is what lets "--clock-offset
            // -1.5" work.
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            // Matching is exact and case-sensitive, and a value must be its own argument:
            // "--size=800x600" ends up in the default branch.
            switch (a)
            {
                case "--help" or "-h":
                    options.ShowHelp = true;
                    break;
                case "--fullscreen":
                    options.FullScreen = true;
                    options.SizeGiven = true;
                    break;
                case "--demo":
                    options.Demo = true;
                    break;
                case "--benchmark":
                    options.Benchmark = true;
                    break;
                case "--passes":
                    options.Passes = true;
                    break;
                case "--ab":
                    options.Ab = true;
                    break;
                case "--rounds":
                {
                    var v = Next();
                    // NumberStyles.None takes digits only, so "+5", " 5" and "1,000" fail. A
                    // missing value (null) and a number too big for an int also make TryParse
                    // return false, and so share this message.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0 || n > 1000)
                        return Fail(out error, $"--rounds needs a whole number from 1 to 1000 (got '{v}')");
                    options.Rounds = n;
                    break;
                }
                case "--data-dir":
                {
                    var v = Next();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--data-dir needs a folder");
                    // Resolved against the current directory now, so a later change of directory
                    // cannot move it.
                    options.DataDir = Path.GetFullPath(v);
                    break;
                }
                case "--size":
                {
                    var v = Next();
                    if (v is null || !TryParseSize(v, out int w, out int h)) return Fail(out error, $"--size needs WxH, for example 1280x720 (got '{v}')");
                    // Both ends of each range are allowed. Width and Height are stored only after
                    // both pass, so they change together.
                    if (w < MinWidth || w > MaxWidth || h < MinHeight || h > MaxHeight)
                        return Fail(out error, $"--size needs a width of {MinWidth} to {MaxWidth} and a height of {MinHeight} to {MaxHeight} (got '{v}')");
                    options.Width = w;
                    options.Height = h;
                    options.SizeGiven = true;
                    break;
                }
                case "--frames":
                {
                    var v = Next();
                    // Zero is refused because Frames uses 0 for "no limit".
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                        return Fail(out error, $"--frames needs a positive whole number (got '{v}')");
                    options.Frames = n;
                    break;
                }
                case "--screenshot":
                {
                    var v = Next();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--screenshot needs a file name");
                    // A trailing separator marks a folder even when nothing exists there yet, so
                    // "shots/" is refused as well as an existing folder.
                    var shot = Path.GetFullPath(v);
                    // Found out only when the last frame is written, this used to end a whole run as a crash.
                    if (Directory.Exists(shot) || Path.EndsInDirectorySeparator(v))
                        return Fail(out error, $"'{v}' is a folder; --screenshot needs a file name ending in .png");
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail(out error, $"--screenshot writes PNG pictures: the file name must end in .png (got '{v}')");
                    options.ScreenshotPath = shot;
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
                    // The range test is written as "not inside" because "NaN" parses as a float
                    // and fails every comparison; testing for below or above the limits would let
                    // it through. Exponents are accepted: "1e-2" gives 0.01.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !(dt >= MinFixedDt && dt <= MaxFixedDt))
                        return Fail(out error, $"--fixed-dt needs seconds from {MinFixedDt.ToString(CultureInfo.InvariantCulture)} to {MaxFixedDt.ToString(CultureInfo.InvariantCulture)} (1000 to 10 frames a second), for example 0.0166 (got '{v}')");
                    options.FixedDt = dt;
                    break;
                }
                case "--seed":
                {
                    var v = Next();
                    // A sign is allowed here, so negative seeds and zero are valid.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Fail(out error, $"--seed needs a whole number (got '{v}')");
                    options.Seed = seed;
                    break;
                }
                case "--clock-offset":
                {
                    // The limit is 10,000 x 365 x 24 = 87,600,000 hours. The finite check is
                    // needed for NaN, which the comparison with the limit would not catch.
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
                    // The "with" expression makes a changed copy, which has to be put back in the
                    // list. For "--time-service A --time-format F --time-service B", F goes to A
                    // only.
                    options.TimeServices[last] = options.TimeServices[last] with { TimeFormat = v };
                    break;
                }
                case "--audio-wav":
                {
                    var v = Next();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--audio-wav needs a file name");
                    options.AudioWavPath = Path.GetFullPath(v);
                    break;
                }
                default:
                    return Fail(out error, $"unknown option '{a}'");
            }
        }
        // Checked after the loop so that the clash is found whichever option comes first.
        if (options.Benchmark && (options.ScriptPath is not null || options.Demo))
            return Fail(out error, "--benchmark plays its own visit; it cannot be combined with --script or --demo");
        // The benchmark starts as a new player would, from an empty save, unless told where to keep it.
        if (options.DataDir.Length == 0 && options.Benchmark)
            options.DataDir = Path.Combine(Path.GetTempPath(), "camber-city-benchmark-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        // Must follow the benchmark's choice above, which would otherwise find DataDir already
        // filled and use the player's usual folder. The process id in the benchmark's folder name
        // keeps two simultaneous runs apart.
        if (options.DataDir.Length == 0) options.DataDir = SavePaths.DefaultDataDir();
        return true;
    }

    /// <summary>
    /// Splits at the first x or X: "1280x720" has it at index 4, giving "1280" and "720". "x720"
    /// (index 0) and "1280" (index -1) fail the x &gt; 0 test, "1280x" fails on its empty second
    /// half, and "1x2x3" fails because "2x3" is not all digits.
    /// </summary>
    private static bool TryParseSize(string v, out int w, out int h)
    {
        // Both are set first because the && chain can stop before it reaches h, and out parameters
        // need a value on every path.
        w = h = 0;
        int x = v.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h);
    }

    /// <summary>
    /// Returning false lets a caller set the message and leave TryParse in one statement.
    /// </summary>
    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}

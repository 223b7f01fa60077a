/*
 * Turns the argument array into typed options in one left-to-right pass, or into a one-line error.
 * Parse fills an instance whose setters are private and hands it out only once the whole array was
 * accepted, so a caller gets either null or a complete result. Options that were not given stay
 * null or false, or at the 1/60 s frame time, and the run picks the fallback for the null ones.
 * Only the text is checked here: whether a scene exists or a path is usable is settled after
 * parsing.
 */
using System.Globalization;

namespace Umbrel.App;

/// <summary>The app's command line, which players and tests rely on.</summary>
public sealed class CommandLine
{
    public string? Scene { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Seconds per frame; a parsed value is above 0 and at most 10.
    /// </summary>
    public float FrameTime { get; private set; } = 1f / 60f;
    /// <summary>
    /// Null means no limit. Zero is accepted, and a headless run then loads its scene and ends
    /// without a frame.
    /// </summary>
    public long? Frames { get; private set; }
    /// <summary>
    /// Null makes the run seed itself from Environment.TickCount.
    /// </summary>
    public int? Seed { get; private set; }
    public string? DataDir { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Vr { get; private set; }
    public bool Fullscreen { get; private set; }
    /// <summary>
    /// Null falls back to 1280 here and to 720 for the height, each on its own.
    /// </summary>
    public int? Width { get; private set; }
    public int? Height { get; private set; }
    public bool Help { get; private set; }

    /// <summary>
    /// The defaults and limits quoted here repeat values held in code, so change both together.
    /// </summary>
    public const string Usage =
        "usage: umbrel [--scene NAME|INDEX] [--headless] [--frame-time SECONDS] [--frames N] [--seed N] " +
        "[--data-dir DIR] [--screenshot PATH] [--vr] [--fullscreen] [--width W --height H]\n" +
        "  --scene NAME|INDEX    start in that scene of the build list (default: 0, \"Menu\")\n" +
        "  --headless            no window and no sound; each frame advances the clock by --frame-time (1/60 s)\n" +
        "  --frames N            quit after N frames (without it, when the game quits)\n" +
        "  --seed N              seed the random source: the same seed plays the same night\n" +
        "  --data-dir DIR        keep settings and logs in DIR\n" +
        "  --screenshot PATH     save the last drawn frame as a PNG at PATH (needs the window)\n" +
        "  --vr                  start the --scene level in its VR variant: MainBHouseWorking2 starts \"VR Cardboard\";\n" +
        "                        \"VR Cardboard\" and \"Little Forest\" are VR already; other scenes are refused\n" +
        "  --width W --height H  window size in pixels (64 to 16384); --fullscreen for full screen\n" +
        "exit codes: 0 clean run, 2 bad argument, 1 fatal error (one line on standard error)";

    /// <summary>Parses the arguments; on a mistake returns null with a one-line message.</summary>
    public static CommandLine? Parse(string[] args, out string error)
    {
        var c = new CommandLine();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the i++ that follows steps past the value. At the end
            // of the array it returns null and leaves the index alone. The value is taken as it
            // stands, which lets "--seed -5" through.
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--scene":
                    c.Scene = Next();
                    if (string.IsNullOrEmpty(c.Scene)) { error = "--scene needs a scene name or build index"; return null; }
                    break;
                case "--headless": c.Headless = true; break;
                case "--frame-time":
                {
                    var v = Next();
                    // Written as !(ft > 0) so that NaN, which fails every such comparison, is
                    // refused too; infinity falls to the upper bound. A missing value arrives as
                    // null, fails TryParse and is echoed as ''.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var ft) || !(ft > 0) || ft > 10)
                    { error = $"--frame-time needs a number of seconds above 0 (got '{OneLine.Echo(v)}')"; return null; }
                    c.FrameTime = ft;
                    break;
                }
                case "--frames":
                {
                    var v = Next();
                    if (!long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                    { error = $"--frames needs a whole number of frames (got '{OneLine.Echo(v)}')"; return null; }
                    c.Frames = n;
                    break;
                }
                case "--seed":
                {
                    var v = Next();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s))
                    { error = $"--seed needs a whole number (got '{OneLine.Echo(v)}')"; return null; }
                    c.Seed = s;
                    break;
                }
                case "--data-dir":
                    c.DataDir = Next();
                    if (string.IsNullOrEmpty(c.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--screenshot":
                    c.Screenshot = Next();
                    if (string.IsNullOrEmpty(c.Screenshot)) { error = "--screenshot needs a file path"; return null; }
                    break;
                case "--vr": c.Vr = true; break;
                case "--fullscreen": c.Fullscreen = true; break;
                case "--width":
                case "--height":
                {
                    var v = Next();
                    // Both bounds are inclusive: 64 passes and 63 does not. The two options share
                    // this body, and the argument itself tells which one to name and set.
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var px) || px < 64 || px > 16384)
                    { error = $"{a} needs a size in pixels between 64 and 16384 (got '{OneLine.Echo(v)}')"; return null; }
                    if (a == "--width") c.Width = px; else c.Height = px;
                    break;
                }
                case "--help":
                case "-h":
                    // Parsing goes on after this, so "--help --bogus" still ends in the unknown
                    // argument error.
                    c.Help = true; break;
                default:
                    error = $"unknown argument '{OneLine.Echo(a)}'";
                    return null;
            }
        }
        // Tested after the loop, since the two options may come in either order.
        if (c.Headless && c.Screenshot != null)
        {
            // Nothing is drawn without a window, so there would be no picture to save.
            error = "--screenshot needs a window (drop --headless)";
            return null;
        }
        return c;
    }
}

using System.Globalization;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Desktop;

public enum WindowModeChoice { Default, Windowed, Fullscreen }

/// <summary>
/// The options the executable understands. Parsing never throws: a bad command line comes back
/// as one line of error text, and the caller exits with code 2.
/// </summary>
public sealed class CommandLine
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>A headless verb (the first argument when it is not an option), or null to open the window.</summary>
    public string? Verb { get; private set; }

    /// <summary>Arguments after the verb, left for the verb to read.</summary>
    public IReadOnlyList<string> VerbArguments { get; private set; } = [];

    public string Channel { get; private set; } = DesktopPublisher.DefaultChannel;
    public string? DataDir { get; private set; }
    public string? Scene { get; private set; }

    /// <summary>A level file the editor scene opens (--level-file).</summary>
    public string? LevelFile { get; private set; }
    public int? Level { get; private set; }
    public int Seed { get; private set; }
    public bool HasSeed { get; private set; }
    public string? ScreenshotPath { get; private set; }

    /// <summary>A picture file for the doll's face, "none" to clear the kept one, or null to keep what there is.</summary>
    public string? Face { get; private set; }

    /// <summary>A replay file to watch as soon as the window is up.</summary>
    public string? Replay { get; private set; }

    /// <summary>With <see cref="Replay"/>: render the replay into this animated picture and close.</summary>
    public string? Gif { get; private set; }

    /// <summary>The animated picture at 1280×720 instead of 640×360.</summary>
    public bool GifLarge { get; private set; }

    /// <summary>Frames to render before the screenshot is taken; 0 when no screenshot was asked for.</summary>
    public int Frames { get; private set; }

    public WindowModeChoice WindowMode { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Prints the median and spread of frame times when the run ends (with --frames).</summary>
    public bool ReportFrameTimes { get; private set; }

    /// <summary>The sandbox scene's load test: hundreds of sprites and dozens of labels.</summary>
    public bool Stress { get; private set; }

    /// <summary>Development: rewarded videos count as watched at once (--rewards instant). Off by default.</summary>
    public bool InstantRewards { get; private set; }

    /// <summary>Address of the ad configuration to store and fetch (--ad-config URL; "none" clears it). Null leaves the stored one.</summary>
    public string? AdConfigUrl { get; private set; }

    /// <summary>Development: keys that move the game's clock forward (--dev-clock).</summary>
    public bool DevClock { get; private set; }

    static bool IsAdConfigAddress(string v) => v == "none"
        || (Uri.TryCreate(v, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps));

    public static bool TryParse(IReadOnlyList<string> args, out CommandLine result, out string error)
    {
        result = new CommandLine();
        error = "";
        int i = 0;
        if (args.Count > 0 && !args[0].StartsWith("--", StringComparison.Ordinal))
        {
            result.Verb = args[0];
            result.VerbArguments = args.Skip(1).ToArray();
            return true;
        }
        bool sawFrames = false;
        while (i < args.Count)
        {
            string option = args[i++];
            string? value = null;
            // "--name=value" reads the same as "--name value".
            int eq = option.IndexOf('=', StringComparison.Ordinal);
            if (option.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                value = option[(eq + 1)..];
                option = option[..eq];
            }

            bool Take(out string v)
            {
                if (value != null)
                {
                    v = value;
                    value = null;
                    return true;
                }
                if (i < args.Count && !args[i].StartsWith("--", StringComparison.Ordinal))
                {
                    v = args[i++];
                    return true;
                }
                v = "";
                return false;
            }

            string v;
            switch (option)
            {
                case "--channel":
                    if (!Take(out v) || v.Length == 0)
                        return Fail(out error, "--channel needs a name");
                    result.Channel = v;
                    break;
                case "--data-dir":
                    if (!Take(out v) || v.Length == 0)
                        return Fail(out error, "--data-dir needs a folder");
                    result.DataDir = v;
                    break;
                case "--scene":
                    if (!Take(out v) || v.Length == 0)
                        return Fail(out error, "--scene needs a name");
                    result.Scene = v;
                    break;
                case "--level-file":
                    if (!Take(out v) || v.Length == 0)
                        return Fail(out error, "--level-file needs a level file");
                    result.LevelFile = v;
                    break;
                case "--level":
                    if (!Take(out v) || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || level < 0)
                        return Fail(out error, $"--level needs a level id (0 or more), not \"{v}\"");
                    result.Level = level;
                    break;
                case "--replay":
                    if (!Take(out v) || v.Length == 0)
                        return Fail(out error, "--replay needs a replay file");
                    result.Replay = v;
                    break;
                case "--gif":
                    if (!Take(out v) || v.Length == 0)
                        return Fail(out error, "--gif needs a file to write");
                    result.Gif = v;
                    break;
                case "--large":
                    result.GifLarge = true;
                    break;
                case "--face":
                    if (!Take(out v))
                        return Fail(out error, "--face needs a PNG or JPEG file, or none");
                    result.Face = v;
                    break;
                case "--seed":
                    if (!Take(out v) || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                        return Fail(out error, $"--seed needs a whole number, not \"{v}\"");
                    result.Seed = seed;
                    result.HasSeed = true;
                    break;
                case "--screenshot":
                    if (!Take(out v) || v.Length == 0)
                        return Fail(out error, "--screenshot needs a file name");
                    result.ScreenshotPath = v;
                    break;
                case "--frames":
                    if (!Take(out v) || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                        return Fail(out error, $"--frames needs a count of at least 1, not \"{v}\"");
                    result.Frames = frames;
                    sawFrames = true;
                    break;
                case "--windowed":
                case "--fullscreen":
                    var mode = option == "--windowed" ? WindowModeChoice.Windowed : WindowModeChoice.Fullscreen;
                    if (result.WindowMode != WindowModeChoice.Default && result.WindowMode != mode)
                        return Fail(out error, "--windowed and --fullscreen exclude each other");
                    result.WindowMode = mode;
                    break;
                case "--size":
                    if (!Take(out v) || !TryParseSize(v, out int w, out int h))
                        return Fail(out error, $"--size needs WIDTHxHEIGHT between 320x200 and 7680x4320, not \"{v}\"");
                    result.Width = w;
                    result.Height = h;
                    break;
                case "--report-frame-times":
                    result.ReportFrameTimes = true;
                    break;
                case "--stress":
                    result.Stress = true;
                    break;
                case "--rewards":
                    if (!Take(out v) || (v != "instant" && v != "none"))
                        return Fail(out error, $"--rewards needs \"instant\" or \"none\", not \"{v}\"");
                    result.InstantRewards = v == "instant";
                    break;
                case "--dev-clock":
                    result.DevClock = true;
                    break;
                case "--ad-config":
                    if (!Take(out v) || !IsAdConfigAddress(v))
                        return Fail(out error, $"--ad-config needs an http or https address or \"none\", not \"{v}\"");
                    result.AdConfigUrl = v == "none" ? "" : v;
                    break;
                default:
                    return Fail(out error, option.StartsWith("--", StringComparison.Ordinal)
                        ? $"unknown option {option}"
                        : $"unexpected argument \"{option}\" (a verb must come first)");
            }
            if (value != null)
                return Fail(out error, $"{option} takes no value");
        }
        if (result.ScreenshotPath != null && !sawFrames)
            result.Frames = 1;
        if (result.ReportFrameTimes && !sawFrames)
            return Fail(out error, "--report-frame-times needs --frames N");
        return true;
    }

    static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 7680 && height is >= 200 and <= 4320;
    }

    static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}

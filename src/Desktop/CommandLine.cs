/*
 * Declares the options, parses the arguments and hands the result to the application as one
 * Options value. The constructor registers each option and then parses, but wrong arguments only
 * surface when Run is called, as a StartupException. Each option's text goes through a small parse
 * function that signals a refusal, which AddOption turns into an error message naming what was
 * expected. Run either starts the application or lets the library answer --help or --version.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Tarvix.Quest;

namespace Tarvix.Desktop;

/// <summary>Turns the arguments into <see cref="Options"/>, and answers --help and --version.</summary>
internal sealed class CommandLine
{
    private const int ShortestSide = 200;
    private const int LongestSide = 8192;
    /// <summary>
    /// Keeps TimeSpan.FromSeconds from overflowing, which happens a little above 9.2e11 seconds.
    /// </summary>
    private const double MostSeconds = 1e9;

    private readonly RootCommand _command = new($"Tarvix Padmora: test, map and calibrate game controllers.\n\nControls:{Controls.Table}");
    private readonly Option<SceneKind> _scene;
    private readonly Option<BoardKind> _board;
    private readonly Option<TarvixMockControllerPreset> _preset;
    private readonly Option<string?> _dataFolder;
    private readonly Option<PixelSize?> _size;
    private readonly Option<string?> _companionUrl;
    private readonly Option<string?> _screenshot;
    private readonly Option<TimeSpan?> _exitAfter;
    private readonly ParseResult _parsed;

    /// <summary>Reads the arguments. It needs no other thread of the application, so it can run beside them.</summary>
    public CommandLine(string[] arguments)
    {
        _scene = AddChoice<SceneKind>("--scene", "What to run");
        _board = AddChoice<BoardKind>("--board", "A board in software, or a real one on the local network");
        _preset = AddChoice<TarvixMockControllerPreset>("--preset", "The controller on the simulated board");
        _dataFolder = Add("--data-dir", "DIR", "Where profiles and preferences are kept.", "a folder", NotBlank);
        _size = Add(
            "--size", "WxH", "The window's size.", $"a size such as 1600x1000, each side {ShortestSide} to {LongestSide}", ParseSize);
        _companionUrl = Add("--companion-url", "URL", "The companion information page.", "an https address", SecureAddress);
        _screenshot = Add("--screenshot", "FILE", "Save the last frame as a PNG file.", "a file name", NotBlank);
        _exitAfter = Add("--exit-after", "SECONDS", "Close the window after this time.", "a number of seconds", ParseSeconds);
        // Must follow the last option added, since parsing knows only those already on the
        // command. Without a response file replacer, an argument that starts with @ is taken
        // literally instead of being read as a file of arguments.
        _parsed = _command.Parse(arguments, new ParserConfiguration { ResponseFileTokenReplacer = null });
    }

    /// <summary>Runs the application with the options given, or answers --help or --version, and returns the exit code.</summary>
    /// <exception cref="StartupException">An argument is wrong.</exception>
    public int Run(Func<Options, int> application)
    {
        // Only the first error is reported. Checking here also keeps the placeholder value of a
        // refused option from reaching the application.
        if (_parsed.Errors is [var error, ..])
        {
            throw new StartupException($"{error.Message} See --help.");
        }

        // An option that was not given yields its type's default: null for the nullable ones, the
        // zero member for the enums.
        _command.SetAction(result => application(new Options(
            result.GetValue(_scene),
            result.GetValue(_board),
            result.GetValue(_preset),
            result.GetValue(_dataFolder),
            result.GetValue(_size),
            result.GetValue(_companionUrl) ?? TarvixQuestProductShell.DefaultCompanionWebsiteUrl,
            result.GetValue(_screenshot),
            result.GetValue(_exitAfter))));
        // With the default handler off, an exception from the application reaches the caller
        // instead of being printed and turned into an exit code by the library.
        return _parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
    }

    private static string? NotBlank(string text) => string.IsNullOrWhiteSpace(text) ? null : text;

    private static string? SecureAddress(string text) => DesktopSystem.IsSecureAddress(text) ? text : null;

    /// <summary>
    /// Needs exactly two parts, both in range: 1600x1000 passes, while 1600, 1600x199 and 800x600x2
    /// give null.
    /// </summary>
    private static PixelSize? ParseSize(string text)
    {
        return text.Split('x', 'X') is [var first, var second] && (Side(first), Side(second)) is ({ } width, { } height)
            ? new PixelSize(width, height)
            : null;

        static int? Side(string digits) =>
            int.TryParse(digits, CultureInfo.InvariantCulture, out var side) && side is >= ShortestSide and <= LongestSide ? side : null;
    }

    /// <summary>
    /// The decimal separator is a point whatever the system's culture. NaN fails both comparisons
    /// and infinity the upper one, so both are refused. Zero is valid and closes the window after
    /// its first frame.
    /// </summary>
    private static TimeSpan? ParseSeconds(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds is >= 0 and <= MostSeconds
            ? TimeSpan.FromSeconds(seconds)
            : null;

    /// <summary>
    /// The var pattern matches even null; it only names the result, so that null can be reported as
    /// invalid. T must therefore be a type that can hold null.
    /// </summary>
    private Option<T> Add<T>(string name, string valueName, string description, string expected, Func<string, T> parse) =>
        AddOption(name, valueName, description, expected, text => parse(text) is var value ? (value is not null, value) : default);

    /// <summary>An option that takes the name of an enum's member, hyphenated or as it is spelled. The first is the default.</summary>
    private Option<T> AddChoice<T>(string name, string description)
        where T : struct, Enum
    {
        var choices = Enum.GetNames<T>().Select(JsonNamingPolicy.KebabCaseLower.ConvertName).ToArray();
        var list = string.Join(", ", choices);
        return AddOption(name, "NAME", $"{description}: {list}. The first is the default.", $"one of {list}", text =>
        {
            // Dropping hyphens and ignoring case lets control-center, ControlCenter and
            // controlcenter all find the same member. Only names are compared, so a number such as
            // 1 is refused.
            var spelled = text.Replace("-", "");
            var index = Array.FindIndex(Enum.GetNames<T>(), member => member.Equals(spelled, StringComparison.OrdinalIgnoreCase));
            // Names and values come in the same order, so one index serves both. An unknown name
            // gives -1, raised to 0 just to have a value to return beside the false.
            return (index >= 0, Enum.GetValues<T>()[Math.Max(index, 0)]);
        });
    }

    private Option<T> AddOption<T>(
        string name, string valueName, string description, string expected, Func<string, (bool IsValid, T Value)> parse)
    {
        var option = new Option<T>(name)
        {
            HelpName = valueName,
            Description = description,
            CustomParser = result =>
            {
                var (isValid, value) = parse(result.Tokens[0].Value);
                if (!isValid)
                {
                    // Adding an error does not stop the parser, so a value is still returned
                    // below; Run throws before it is used.
                    result.AddError($"{name} takes {expected}, not \"{result.Tokens[0].Value}\".");
                }

                return value;
            },
        };
        _command.Options.Add(option);
        return option;
    }
}

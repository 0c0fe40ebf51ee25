using Tarvix.Desktop;
using Tarvix.Platform;

// Reading the command line takes about as long as SDL takes to reach the display, so the two happen side by side.
var reading = Task.Run(() => new CommandLine(args));
using var headStart = new HeadStart();
try
{
    return reading.GetAwaiter().GetResult().Run(options => Application.Run(options, headStart));
}
catch (StartupException problem)
{
    Console.Error.WriteLine($"tarvix: {PlainText.SingleLine(problem.Message)}");
    return 1;
}
